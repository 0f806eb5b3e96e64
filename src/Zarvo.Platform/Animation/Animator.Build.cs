/*
 * Compiles the current graph into flat arrays, so that an evaluation works with indices instead of
 * names. Setting Graph validates the new graph and then runs this build, which replaces the
 * parameter values and the layer runtimes. A parameter's slot is its position in the graph's list
 * and is the same in the value, flag and consume arrays. Parameters are built first because states
 * and conditions look up their slots by name.
 */
using static Zarvo.Platform.Animation.AnimatorLayerRuntime;

namespace Zarvo.Platform.Animation;

/// <summary>Turning the graph into the runtime tables an evaluation walks.</summary>
public sealed partial class Animator
{
    private void Build()
    {
        m_byName.Clear();
        m_byHash.Clear();
        m_behaviours.Clear();
        // Makes the next evaluation bind transforms again, as the layers built below start without
        // bindings.
        m_bound = false;
        if (m_graph == null)
        {
            m_parameters = Array.Empty<AnimatorParameter>();
            m_floats = Array.Empty<float>();
            m_ints = Array.Empty<int>();
            m_flags = Array.Empty<bool>();
            m_consume = Array.Empty<bool>();
            // With no layers, Evaluate returns at once.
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
            // A trigger starts unset whatever its DefaultBool says.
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
                    // A maker may hand the same instance to several states; the test keeps
                    // GetBehaviours from listing it twice.
                    if (!m_behaviours.Contains(behaviours[bi]))
                    {
                        m_behaviours.Add(behaviours[bi]);
                    }
                }

                // -1 stands for no speed parameter, and Decide then multiplies by 1.
                var speed = s.SpeedParameter != null ? m_byName[s.SpeedParameter] : -1;
                states[si] = new StateRuntime(s, behaviours, s.Transitions.Select(t => Resolve(def, t)).ToArray(), speed);
            }

            // Without a named default, the layer starts in its first state.
            var defaultIndex = def.DefaultState == null ? 0 : def.States.FindIndex(s => s.Name == def.DefaultState);
            m_layers[li] = new AnimatorLayerRuntime(def, states, def.AnyStateTransitions.Select(t => Resolve(def, t)).ToArray(), defaultIndex);
        }
    }

    /// <summary>
    /// Replaces names by indices: in a layer with states Idle and Run, a transition to Run gets
    /// destination 1.
    /// </summary>
    private TransitionRuntime Resolve(AnimatorLayer layer, AnimatorTransition t) =>
        new(
            t,
            layer.States.FindIndex(s => s.Name == t.Destination),
            t.Conditions.Select(c => new ConditionRuntime(m_byName[c.Parameter], c.Mode, c.Threshold)).ToArray());
}
