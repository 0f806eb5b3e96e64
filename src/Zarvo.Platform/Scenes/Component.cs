using System.Collections;
using Zarvo.Platform.Routines;

namespace Zarvo.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Life-cycle callbacks, in the order the engine calls them:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is first active in the hierarchy (at once if it is added to an active object).</item>
/// <item><see cref="OnEnable"/> right after Awake, and each time it becomes active and enabled again.</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>, in the frame after it was enabled at the latest.</item>
/// <item>Each frame: <see cref="FixedUpdate"/> per physics step (zero or more), then <see cref="Update"/>, routines, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when it is disabled, its object deactivated, or before it is destroyed.</item>
/// <item><see cref="OnDestroy"/> once, when destroyed, only if it had awoken.</item>
/// </list>
/// An exception from a callback is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;

    public SceneObject SceneObject => SceneObjectOrNull ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value || IsDestroyed)
            {
                return;
            }

            m_enabled = value;
            if (SceneObjectOrNull == null || !SceneObjectOrNull.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                Engine.Lifecycle.Activate(this);
            }
            else
            {
                Engine.Lifecycle.Deactivate(this);
            }
        }
    }

    public bool IsActiveAndEnabled => IsEnabledNow;

    public bool IsDestroyed { get; internal set; }

    internal SceneObject? SceneObjectOrNull { get; set; }

    internal bool HasAwoken { get; set; }

    internal bool HasStarted { get; set; }

    internal bool IsEnabledNow { get; set; }

    internal bool StartPending { get; set; }

    internal int[] Slots { get; } = { -1, -1, -1 };

    internal RoutineOwnerState Routines { get; } = new();

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren(into, includeInactive);

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"Routine cannot start on inactive or disabled {GetType().Name} of '{SceneObjectOrNull?.Name}'.");
        }

        return Engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => Routines.StopAll();

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Gives back what the component keeps ahead in the engine; called on destroy whether or not it ever woke.</summary>
    internal virtual void ReleaseReserved()
    {
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
