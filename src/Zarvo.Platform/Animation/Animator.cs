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
public sealed class Animator : Component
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

    protected override void OnEnable() => AnimatorSystem.For(Engine).Register(this);

    protected override void OnDisable() => AnimatorSystem.For(Engine).Unregister(this);

    private static PoseValue Read(PoseBinding b) => b.Property switch
    {
        ClipProperty.LocalPosition => new PoseValue(b.Transform!.LocalPosition, default),
        ClipProperty.LocalScale => new PoseValue(b.Transform!.LocalScale, default),
        _ => new PoseValue(default, b.Transform!.LocalRotation),
    };

    private static void Write(PoseBinding b, PoseValue v)
    {
        switch (b.Property)
        {
            case ClipProperty.LocalPosition:
                b.Transform!.LocalPosition = v.Vector;
                break;
            case ClipProperty.LocalScale:
                b.Transform!.LocalScale = v.Vector;
                break;
            default:
                b.Transform!.LocalRotation = v.Rotation;
                break;
        }
    }

    private static PoseValue SampleTrack(PoseBinding b, ClipCurve c, float time)
    {
        if (b.Property == ClipProperty.LocalEulerAngles)
        {
            var e = new Vector3(
                c.X?.Evaluate(time) ?? b.RestEuler.X,
                c.Y?.Evaluate(time) ?? b.RestEuler.Y,
                c.Z?.Evaluate(time) ?? b.RestEuler.Z);
            return new PoseValue(default, MathUtil.FromEulerDegrees(e));
        }

        var r = b.Rest.Vector;
        return new PoseValue(new Vector3(c.X?.Evaluate(time) ?? r.X, c.Y?.Evaluate(time) ?? r.Y, c.Z?.Evaluate(time) ?? r.Z), default);
    }

    private void Decide(AnimatorLayerRuntime layer, float step)
    {
        layer.Decision = Change.None;
        if (layer.PendingState >= 0)
        {
            layer.Decision = layer.Current < 0 ? Change.Enter : Change.Switch;
            layer.DecisionTarget = layer.PendingState;
            layer.DecisionFade = layer.PendingFade;
            layer.PendingState = -1;
            return;
        }

        if (layer.Current < 0)
        {
            layer.Decision = Change.Enter;
            layer.DecisionTarget = layer.DefaultIndex;
            layer.DecisionFade = 0f;
            return;
        }

        var state = layer.States[layer.Current];
        var speed = state.Definition.Speed * (state.SpeedParameter >= 0 ? m_floats[state.SpeedParameter] : 1f);
        layer.Seconds = Math.Max(0f, layer.Seconds + (step * speed));
        if (layer.FadeDuration > 0f)
        {
            layer.FadeElapsed = Math.Min(layer.FadeDuration, layer.FadeElapsed + Math.Abs(step));
        }

        foreach (var t in layer.AnyState)
        {
            if ((t.Destination != layer.Current || t.Definition.CanTransitionToSelf) && Holds(t, layer))
            {
                Take(layer, t);
                return;
            }
        }

        foreach (var t in state.Transitions)
        {
            if (Holds(t, layer))
            {
                Take(layer, t);
                return;
            }
        }
    }

    private bool Holds(TransitionRuntime t, AnimatorLayerRuntime layer)
    {
        if (t.Definition.HasExitTime && layer.NormalizedTime() < t.Definition.ExitTime)
        {
            return false;
        }

        foreach (var c in t.Conditions)
        {
            var p = c.Parameter;
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => m_flags[p],
                AnimatorConditionMode.IfNot => !m_flags[p],
                AnimatorConditionMode.Greater => m_parameters[p].Type == AnimatorParameterType.Int ? m_ints[p] > c.Threshold : m_floats[p] > c.Threshold,
                AnimatorConditionMode.Less => m_parameters[p].Type == AnimatorParameterType.Int ? m_ints[p] < c.Threshold : m_floats[p] < c.Threshold,
                AnimatorConditionMode.Equals => m_ints[p] == (int)MathF.Round(c.Threshold),
                _ => m_ints[p] != (int)MathF.Round(c.Threshold),
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorLayerRuntime layer, TransitionRuntime t)
    {
        layer.Decision = Change.Switch;
        layer.DecisionTarget = t.Destination;
        layer.DecisionFade = t.Definition.Duration;
        foreach (var c in t.Conditions)
        {
            if (m_parameters[c.Parameter].Type == AnimatorParameterType.Trigger)
            {
                m_consume[c.Parameter] = true;
            }
        }
    }

    private void Act(AnimatorLayerRuntime layer, int layerIndex)
    {
        switch (layer.Decision)
        {
            case Change.None:
                var info = layer.Info();
                foreach (var b in layer.States[layer.Current].Behaviours)
                {
                    Call(b, 1, info, layerIndex);
                }

                return;
            case Change.Switch:
                var old = layer.Info();
                foreach (var b in layer.States[layer.Current].Behaviours)
                {
                    Call(b, 2, old, layerIndex);
                }

                break;
        }

        layer.Current = layer.DecisionTarget;
        layer.Seconds = 0f;
        layer.FadeElapsed = 0f;
        layer.FadeDuration = layer.DecisionFade;
        if (layer.DecisionFade > 0f)
        {
            Array.Copy(layer.Last, layer.From, layer.Last.Length);
        }

        var entered = layer.Info();
        foreach (var b in layer.States[layer.Current].Behaviours)
        {
            Call(b, 0, entered, layerIndex);
        }
    }

    private void Call(AnimatorStateBehaviour behaviour, int which, AnimatorStateInfo info, int layerIndex)
    {
        try
        {
            switch (which)
            {
                case 0:
                    behaviour.OnStateEnter(this, info, layerIndex);
                    break;
                case 1:
                    behaviour.OnStateUpdate(this, info, layerIndex);
                    break;
                default:
                    behaviour.OnStateExit(this, info, layerIndex);
                    break;
            }
        }
        catch (Exception e)
        {
            var log = SceneObjectOrNull?.Engine.Log;
            log?.Error($"{behaviour.GetType().Name} failed in state '{info.Name}' of '{SceneObjectOrNullName}': {e}");
        }
    }

    private void WritePose(AnimatorLayerRuntime layer, int layerIndex)
    {
        var bindings = layer.Bindings;
        if (bindings.Length == 0)
        {
            return;
        }

        var sample = layer.Sample;
        for (var i = 0; i < bindings.Length; i++)
        {
            sample[i] = bindings[i].Rest;
        }

        var state = layer.States[layer.Current];
        var clip = state.Definition.Motion;
        if (clip != null)
        {
            var time = clip.ClipTime(layer.Seconds);
            foreach (var track in state.Tracks)
            {
                sample[track.Binding] = SampleTrack(bindings[track.Binding], track.Curve, time);
            }
        }

        var fade = layer.IsFading ? layer.FadeElapsed / layer.FadeDuration : 1f;
        var weight = layerIndex == 0 ? 1f : Math.Clamp(layer.Definition.Weight, 0f, 1f);
        for (var i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            var v = fade >= 1f ? sample[i] : PoseValue.Blend(b.Property, layer.From[i], sample[i], fade);
            layer.Last[i] = v;
            if (weight <= 0f || b.Transform == null || b.Transform.SceneObject.IsDestroyed)
            {
                continue;
            }

            Write(b, weight >= 1f ? v : PoseValue.Blend(b.Property, Read(b), v, weight));
        }
    }

    private void BindLayer(AnimatorLayerRuntime layer)
    {
        var root = SceneObjectOrNull?.Transform;
        var bindings = new List<PoseBinding>();
        foreach (var state in layer.States)
        {
            var tracks = new List<Track>();
            var clip = state.Definition.Motion;
            if (clip != null && root != null)
            {
                foreach (var curve in clip.Curves)
                {
                    var index = bindings.FindIndex(b => b.Path == curve.Path && b.Property == curve.Property);
                    if (index < 0)
                    {
                        var target = Resolve(root, curve.Path);
                        if (target == null)
                        {
                            Warn($"clip '{clip.Name}' animates '{curve.Path}', which is not below it");
                            continue;
                        }

                        var b = new PoseBinding(curve.Path, curve.Property, target, default, default);
                        var rest = Read(b);
                        bindings.Add(b with { Rest = rest, RestEuler = MathUtil.ToEulerDegrees(target.LocalRotation) });
                        index = bindings.Count - 1;
                    }

                    tracks.Add(new Track(index, curve));
                }
            }

            state.Tracks = tracks.ToArray();
        }

        layer.Bindings = bindings.ToArray();
        layer.Sample = new PoseValue[bindings.Count];
        layer.From = new PoseValue[bindings.Count];
        layer.Last = bindings.Select(b => b.Rest).ToArray();
    }

    private static Transform? Resolve(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return root;
        }

        Transform? t = root;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null)
            {
                return null;
            }
        }

        return t;
    }

    private void Build()
    {
        m_byName.Clear();
        m_byHash.Clear();
        m_behaviours.Clear();
        m_bound = false;
        if (m_graph == null)
        {
            m_parameters = Array.Empty<AnimatorParameter>();
            m_floats = Array.Empty<float>();
            m_ints = Array.Empty<int>();
            m_flags = Array.Empty<bool>();
            m_consume = Array.Empty<bool>();
            m_layers = Array.Empty<AnimatorLayerRuntime>();
            return;
        }

        m_parameters = m_graph.Parameters.ToArray();
        var n = m_parameters.Length;
        m_floats = new float[n];
        m_ints = new int[n];
        m_flags = new bool[n];
        m_consume = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var p = m_parameters[i];
            m_byName[p.Name] = i;
            m_byHash[StringToHash(p.Name)] = i;
            m_floats[i] = p.DefaultFloat;
            m_ints[i] = p.DefaultInt;
            m_flags[i] = p.Type != AnimatorParameterType.Trigger && p.DefaultBool;
        }

        m_layers = new AnimatorLayerRuntime[m_graph.Layers.Count];
        for (var li = 0; li < m_layers.Length; li++)
        {
            var def = m_graph.Layers[li];
            var states = new StateRuntime[def.States.Count];
            for (var si = 0; si < states.Length; si++)
            {
                var s = def.States[si];
                var behaviours = new AnimatorStateBehaviour[s.Behaviours.Count];
                for (var bi = 0; bi < behaviours.Length; bi++)
                {
                    behaviours[bi] = s.Behaviours[bi]() ?? throw new InvalidOperationException($"A behaviour maker of state '{s.Name}' returned nothing.");
                    if (!m_behaviours.Contains(behaviours[bi]))
                    {
                        m_behaviours.Add(behaviours[bi]);
                    }
                }

                var speed = s.SpeedParameter != null ? m_byName[s.SpeedParameter] : -1;
                states[si] = new StateRuntime(s, behaviours, s.Transitions.Select(t => Resolve(def, t)).ToArray(), speed);
            }

            var defaultIndex = def.DefaultState == null ? 0 : def.States.FindIndex(s => s.Name == def.DefaultState);
            m_layers[li] = new AnimatorLayerRuntime(def, states, def.AnyStateTransitions.Select(t => Resolve(def, t)).ToArray(), defaultIndex);
        }
    }

    private TransitionRuntime Resolve(AnimatorLayer layer, AnimatorTransition t) =>
        new(
            t,
            layer.States.FindIndex(s => s.Name == t.Destination),
            t.Conditions.Select(c => new ConditionRuntime(m_byName[c.Parameter], c.Mode, c.Threshold)).ToArray());

    private AnimatorLayerRuntime Layer(int index)
    {
        if ((uint)index >= (uint)m_layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The animator has {m_layers.Length} layer(s).");
        }

        return m_layers[index];
    }

    private int Slot(string name, AnimatorParameterType type) =>
        m_byName.TryGetValue(name, out var i) ? Check(i, type) : Missing(name);

    private int Slot(int id, AnimatorParameterType type) =>
        m_byHash.TryGetValue(id, out var i) ? Check(i, type) : Missing($"#{id}");

    private int Check(int index, AnimatorParameterType type)
    {
        var actual = m_parameters[index].Type;
        if (actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger))
        {
            return index;
        }

        Warn($"parameter '{m_parameters[index].Name}' is a {actual}, not a {type}");
        return -1;
    }

    private int Missing(string name)
    {
        Warn($"parameter '{name}' does not exist");
        return -1;
    }

    private void Warn(string message)
    {
        m_warned ??= new HashSet<string>();
        if (m_warned.Add(message))
        {
            SceneObjectOrNull?.Engine.Log.Warning($"Animator on '{SceneObjectOrNullName}': {message}.");
        }
    }

    private void SetFlag(int i, bool v)
    {
        if (i >= 0)
        {
            m_flags[i] = v;
        }
    }

    private bool GetFlag(int i) => i >= 0 && m_flags[i];

    private void SetInt(int i, int v)
    {
        if (i >= 0)
        {
            m_ints[i] = v;
        }
    }

    private int GetInt(int i) => i >= 0 ? m_ints[i] : 0;

    private void SetFloatAt(int i, float v)
    {
        if (i >= 0)
        {
            m_floats[i] = v;
        }
    }

    private float GetFloatAt(int i) => i >= 0 ? m_floats[i] : 0f;
}
