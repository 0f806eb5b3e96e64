/*
 * Drives each component through awake, enable, start, per-frame calls, disable and destroy.
 * Activate wakes and enables a component, queues its first start and puts it only in the call
 * lists whose methods its type overrides; Deactivate undoes the enabling, and Destroy goes through
 * Deactivate first. The Run methods then walk the start queue and the lists. State lives in flags
 * on the component, set before user code is called, so callbacks may re-enter these methods.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Loop;

/// <summary>Calls the life-cycle methods of components and keeps the per-frame call lists.</summary>
public sealed class ComponentLifecycle
{
    /// <summary>
    /// Static, so engines share one reflection result per type; concurrent because those engines
    /// may run on different threads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Fixed, bool Late)> OverrideCache = new();

    private readonly ILog m_log;
    private readonly CallbackList m_update = new(CallbackKind.Update);
    private readonly CallbackList m_fixed = new(CallbackKind.FixedUpdate);
    private readonly CallbackList m_late = new(CallbackKind.LateUpdate);
    private readonly List<Component> m_startQueue = new();
    private readonly List<Component> m_startPass = new();
    /// <summary>
    /// Built once in the constructor, so running a list creates no delegate per frame.
    /// </summary>
    private readonly Action<Component> m_callUpdate;
    private readonly Action<Component> m_callFixed;
    private readonly Action<Component> m_callLate;

    internal ComponentLifecycle(ILog log)
    {
        m_log = log;
        m_callUpdate = c => Guard(c, "Update", static x => x.InvokeUpdate());
        m_callFixed = c => Guard(c, "FixedUpdate", static x => x.InvokeFixedUpdate());
        m_callLate = c => Guard(c, "LateUpdate", static x => x.InvokeLateUpdate());
    }

    public int UpdateCount => m_update.Count;

    internal WalkBuffers<Component> ComponentWalks { get; } = new();

    internal WalkBuffers<Transform> ChildWalks { get; } = new();

    internal void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.HasAwoken)
        {
            // Set before the call, so a nested Activate, or an Awake that throws, never leads to a
            // second Awake.
            c.HasAwoken = true;
            Guard(c, "Awake", static x => x.InvokeAwake());
            // Awake may have destroyed the component or switched its object off.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (!c.Enabled || c.IsEnabledNow)
        {
            return;
        }

        c.IsEnabledNow = true;
        Guard(c, "OnEnable", static x => x.InvokeOnEnable());
        // OnEnable may have disabled the component again; adding it below would leave a disabled
        // component in the lists.
        if (!c.IsEnabledNow)
        {
            return;
        }

        // Switched off and on before its start, a component is still queued; the flag prevents a
        // second entry.
        if (!c.HasStarted && !c.StartPending)
        {
            c.StartPending = true;
            m_startQueue.Add(c);
        }

        var o = Overrides(c.GetType());
        if (o.Update)
        {
            m_update.Add(c);
        }

        if (o.Fixed)
        {
            m_fixed.Add(c);
        }

        if (o.Late)
        {
            m_late.Add(c);
        }
    }

    internal void Deactivate(Component c)
    {
        if (!c.IsEnabledNow)
        {
            return;
        }

        c.IsEnabledNow = false;
        m_update.Remove(c);
        m_fixed.Remove(c);
        m_late.Remove(c);
        c.Routines.StopAll();
        Guard(c, "OnDisable", static x => x.InvokeOnDisable());
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Deactivate(c);
        c.IsDestroyed = true;
        // Deactivate returns early for a component that isn't enabled, and OnDisable may start
        // routines, so they are stopped again here.
        c.Routines.StopAll();
        if (c.HasAwoken)
        {
            Guard(c, "OnDestroy", static x => x.InvokeOnDestroy());
        }

        // A pooled object destroyed before it was ever switched on has never woken, yet holds its room.
        c.ReleaseReserved();
    }

    internal void RunStarts()
    {
        if (m_startQueue.Count == 0)
        {
            return;
        }

        // Starts may enable more components; those join the next frame's pass.
        m_startPass.AddRange(m_startQueue);
        m_startQueue.Clear();
        foreach (var c in m_startPass)
        {
            // Cleared even when the start is skipped, so a component disabled before its first
            // start is queued again by its next enable.
            c.StartPending = false;
            if (c.HasStarted || !c.IsEnabledNow || c.IsDestroyed)
            {
                continue;
            }

            c.HasStarted = true;
            Guard(c, "Start", static x => x.InvokeStart());
        }

        m_startPass.Clear();
    }

    internal void RunUpdate() => m_update.Run(m_callUpdate);

    internal void RunFixedUpdate() => m_fixed.Run(m_callFixed);

    internal void RunLateUpdate() => m_late.Run(m_callLate);

    private static (bool Update, bool Fixed, bool Late) Overrides(Type t) => OverrideCache.GetOrAdd(t, static type => (
        IsOverridden(type, "Update"),
        IsOverridden(type, "FixedUpdate"),
        IsOverridden(type, "LateUpdate")));

    private static bool IsOverridden(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type isn't Component.
        return method != null && method.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Logs what a callback throws, so one failing component doesn't stop the rest of the pass;
    /// flags already set stay set.
    /// </summary>
    private void Guard(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            m_log.Error($"{c.GetType().Name}.{what} on '{c.SceneObjectOrNull?.Name}' failed: {e}");
        }
    }
}
