using System.Numerics;
using Zarvo.Platform.Scenes;
using static Zarvo.Platform.Animation.AnimatorLayerRuntime;

namespace Zarvo.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on its object. While enabled, the <see cref="AnimatorSystem"/> evaluates it once
/// per frame in PostUpdate; <see cref="Evaluate"/> can also be called by hand. One evaluation, per layer:
/// <list type="number">
/// <item>decide: the first evaluation enters the default state (or the one asked for by <see cref="Play"/>); later ones
/// advance the state's clock by delta × <see cref="Speed"/> × the state's speed and take the first transition whose
/// tests hold (any-state transitions first, then the state's own, in authored order): at most one per layer;</item>
/// <item>the triggers tested by the taken transitions are consumed (a trigger may drive several layers at once);</item>
/// <item>act: on a change, the old state's exit callbacks, then the new state's enter callbacks; otherwise the current
/// state's update callbacks; then the layer's pose is written to the transforms.</item>
/// </list>
/// Every decision of an evaluation is made before any callback runs, so whatever a callback sets (a trigger, a bool,
/// <see cref="Play"/>) is seen at the next evaluation. A trigger stays set until a transition consumes it or it is reset.
/// The state changes at once; a transition's fade only blends the pose. Unknown parameters are warned about once and ignored.
/// </summary>
public sealed partial class Animator : Component
{
    private readonly Dictionary<string, int> m_byName = new();
    private readonly Dictionary<int, int> m_byHash = new();
    private readonly List<AnimatorStateBehaviour> m_behaviours = new();
    private AnimatorGraph? m_graph;
    private AnimatorParameter[] m_parameters = Array.Empty<AnimatorParameter>();
    private float[] m_floats = Array.Empty<float>();
    private int[] m_ints = Array.Empty<int>();
    private bool[] m_flags = Array.Empty<bool>();
    private bool[] m_consume = Array.Empty<bool>();
    private AnimatorLayerRuntime[] m_layers = Array.Empty<AnimatorLayerRuntime>();
    private HashSet<string>? m_warned;
    private bool m_bound;
    private bool m_evaluating;

    /// <summary>The graph played. Setting it checks it, resets every parameter and starts every layer afresh.</summary>
    public AnimatorGraph? Graph
    {
        get => m_graph;
        set
        {
            if (m_evaluating)
            {
                throw new InvalidOperationException("An animator's graph cannot change inside its own callbacks.");
            }

            value?.Validate();
            m_graph = value;
            Build();
        }
    }

    /// <summary>Multiplies every state's clock and fade; 0 holds the pose (transitions on parameters still go).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Evaluated on real (unscaled) frame time, so it plays while the game's time is frozen.</summary>
    public bool UseRealTime { get; set; }

    public int LayerCount => m_layers.Length;

    internal string SceneObjectOrNullName => SceneObjectOrNull?.Name ?? "(detached)";

    /// <summary>Stable 32-bit id of a parameter or state name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                h = (h ^ c) * 16777619u;
            }

            return (int)h;
        }
    }

    public bool HasParameter(string name) => m_byName.ContainsKey(name);

    public void SetTrigger(string name) => SetFlag(Slot(name, AnimatorParameterType.Trigger), true);

    public void SetTrigger(int id) => SetFlag(Slot(id, AnimatorParameterType.Trigger), true);

    public void ResetTrigger(string name) => SetFlag(Slot(name, AnimatorParameterType.Trigger), false);

    public void ResetTrigger(int id) => SetFlag(Slot(id, AnimatorParameterType.Trigger), false);

    /// <summary>Whether a trigger is still waiting to be consumed.</summary>
    public bool IsTriggerSet(string name) => GetFlag(Slot(name, AnimatorParameterType.Trigger));

    public void SetBool(string name, bool value) => SetFlag(Slot(name, AnimatorParameterType.Bool), value);

    public void SetBool(int id, bool value) => SetFlag(Slot(id, AnimatorParameterType.Bool), value);

    public bool GetBool(string name) => GetFlag(Slot(name, AnimatorParameterType.Bool));

    public bool GetBool(int id) => GetFlag(Slot(id, AnimatorParameterType.Bool));

    public void SetInteger(string name, int value) => SetInt(Slot(name, AnimatorParameterType.Int), value);

    public void SetInteger(int id, int value) => SetInt(Slot(id, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => GetInt(Slot(name, AnimatorParameterType.Int));

    public int GetInteger(int id) => GetInt(Slot(id, AnimatorParameterType.Int));

    public void SetFloat(string name, float value) => SetFloatAt(Slot(name, AnimatorParameterType.Float), value);

    public void SetFloat(int id, float value) => SetFloatAt(Slot(id, AnimatorParameterType.Float), value);

    public float GetFloat(string name) => GetFloatAt(Slot(name, AnimatorParameterType.Float));

    public float GetFloat(int id) => GetFloatAt(Slot(id, AnimatorParameterType.Float));

    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex) => Layer(layerIndex).Info();

    /// <summary>The current state's name on a layer; empty before the first evaluation.</summary>
    public string CurrentStateName(int layerIndex = 0) => Layer(layerIndex).Info().Name;

    /// <summary>Whether the layer's pose is still blending from the previous state.</summary>
    public bool IsInTransition(int layerIndex) => Layer(layerIndex).IsFading;

    public int GetLayerIndex(string layerName)
    {
        for (var i = 0; i < m_layers.Length; i++)
        {
            if (m_layers[i].Definition.Name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Moves the layer to a state at its next evaluation (the same path as a transition).</summary>
    public void Play(string stateName, int layerIndex = 0) => CrossFade(stateName, 0f, layerIndex);

    public void CrossFade(string stateName, float fadeSeconds, int layerIndex = 0)
    {
        var layer = Layer(layerIndex);
        var index = layer.FindState(stateName);
        if (index < 0)
        {
            Warn($"state '{stateName}' is not in layer '{layer.Definition.Name}'");
            return;
        }

        layer.PendingState = index;
        layer.PendingFade = Math.Max(0f, fadeSeconds);
    }

    /// <summary>The behaviours this animator made for its graph, each once, in state order.</summary>
    public List<T> GetBehaviours<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var b in m_behaviours)
        {
            if (b is T t)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>Finds the animated transforms again and takes their current local values as the rest pose.</summary>
    public void Rebind()
    {
        m_bound = true;
        foreach (var layer in m_layers)
        {
            BindLayer(layer);
        }
    }

    /// <summary>One evaluation (see the class notes); <paramref name="deltaTime"/> is in seconds before <see cref="Speed"/>.</summary>
    public void Evaluate(float deltaTime)
    {
        if (m_evaluating)
        {
            throw new InvalidOperationException("An animator cannot evaluate from inside its own callbacks.");
        }

        if (m_layers.Length == 0)
        {
            return;
        }

        m_evaluating = true;
        try
        {
            if (!m_bound)
            {
                Rebind();
            }

            var step = Math.Max(0f, deltaTime) * Speed;
            foreach (var layer in m_layers)
            {
                Decide(layer, step);
            }

            for (var i = 0; i < m_consume.Length; i++)
            {
                if (m_consume[i])
                {
                    m_consume[i] = false;
                    m_flags[i] = false;
                }
            }

            for (var i = 0; i < m_layers.Length; i++)
            {
                Act(m_layers[i], i);
                WritePose(m_layers[i], i);
            }
        }
        finally
        {
            m_evaluating = false;
        }
    }

    protected override void OnEnable() => Engine.Services.Get<AnimatorSystem>().Register(this);

    protected override void OnDisable() => Engine.Services.Get<AnimatorSystem>().Unregister(this);
}
