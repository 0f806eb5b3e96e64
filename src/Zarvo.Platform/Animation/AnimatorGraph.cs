/*
 * Holds an authored graph as plain mutable lists and checks it as a whole on request. Validate
 * goes over the parameters first and then each layer, handing any-state and per-state transitions
 * to CheckTransition. Both write to one problem list, so a single exception reports all the faults
 * found. Changing the lists triggers no check, so edits made after Validate stay unchecked until
 * it is called again.
 */
namespace Zarvo.Platform.Animation;

/// <summary>An authored animation state machine: parameters and layers. An <see cref="Animator"/> plays it.</summary>
public sealed class AnimatorGraph
{
    public List<AnimatorParameter> Parameters { get; } = new();

    public List<AnimatorLayer> Layers { get; } = new();

    /// <summary>
    /// Names match exactly, case included. If a name is declared twice, the earlier declaration
    /// wins, so the checks below judge that one's type.
    /// </summary>
    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in Parameters)
        {
            if (p.Name == name)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Throws <see cref="ArgumentException"/> listing every fault: unknown states or parameters, tests that do not fit a parameter's kind.</summary>
    public void Validate()
    {
        var problems = new List<string>();
        var names = new HashSet<string>();
        // Maps each id to the first name that produced it, because two different names can hash to
        // the same number.
        var hashes = new Dictionary<int, string>();
        foreach (var p in Parameters)
        {
            // A repeated name stops here; it would otherwise also be reported as clashing with its
            // own id.
            if (!names.Add(p.Name))
            {
                problems.Add($"parameter '{p.Name}' is declared twice");
            }
            else if (hashes.TryGetValue(Animator.StringToHash(p.Name), out var other))
            {
                problems.Add($"parameters '{other}' and '{p.Name}' have the same id");
            }
            else
            {
                hashes[Animator.StringToHash(p.Name)] = p.Name;
            }
        }

        if (Layers.Count == 0)
        {
            problems.Add("the graph has no layer");
        }

        foreach (var layer in Layers)
        {
            if (layer.States.Count == 0)
            {
                problems.Add($"layer '{layer.Name}' has no state");
                // With no state names to match, each transition destination would be reported as
                // unknown and hide the real fault.
                continue;
            }

            var stateNames = new HashSet<string>();
            foreach (var s in layer.States)
            {
                if (!stateNames.Add(s.Name))
                {
                    problems.Add($"layer '{layer.Name}' has two states named '{s.Name}'");
                }
            }

            if (layer.DefaultState != null && !stateNames.Contains(layer.DefaultState))
            {
                problems.Add($"layer '{layer.Name}' starts in unknown state '{layer.DefaultState}'");
            }

            foreach (var t in layer.AnyStateTransitions)
            {
                CheckTransition(layer, "any state", t, stateNames, problems);
            }

            foreach (var s in layer.States)
            {
                // An unknown parameter yields null, which also differs from Float, so missing and
                // wrongly typed parameters share this message.
                if (s.SpeedParameter != null && FindParameter(s.SpeedParameter)?.Type != AnimatorParameterType.Float)
                {
                    problems.Add($"state '{s.Name}' takes its speed from '{s.SpeedParameter}', which is not a float parameter");
                }

                foreach (var t in s.Transitions)
                {
                    CheckTransition(layer, s.Name, t, stateNames, problems);
                }
            }
        }

        if (problems.Count > 0)
        {
            throw new ArgumentException("Animation graph is not valid: " + string.Join("; ", problems) + ".");
        }
    }

    /// <summary>
    /// Destinations are looked up only among the names of the same layer, so a transition cannot
    /// cross layers.
    /// </summary>
    private void CheckTransition(AnimatorLayer layer, string from, AnimatorTransition t, HashSet<string> states, List<string> problems)
    {
        if (!states.Contains(t.Destination))
        {
            problems.Add($"transition from {from} in layer '{layer.Name}' leads to unknown state '{t.Destination}'");
        }

        foreach (var c in t.Conditions)
        {
            var p = FindParameter(c.Parameter);
            if (p == null)
            {
                problems.Add($"transition from {from} to '{t.Destination}' tests unknown parameter '{c.Parameter}'");
                continue;
            }

            // The last arm takes floats, which allow no equality test: a Float tested with Equals
            // is reported, while an Int tested with Equals passes.
            var fits = p.Type switch
            {
                AnimatorParameterType.Trigger => c.Mode == AnimatorConditionMode.If,
                AnimatorParameterType.Bool => c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                AnimatorParameterType.Int => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
                _ => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            };
            if (!fits)
            {
                problems.Add($"transition from {from} to '{t.Destination}' tests {p.Type} '{p.Name}' with {c.Mode}");
            }
        }
    }
}
