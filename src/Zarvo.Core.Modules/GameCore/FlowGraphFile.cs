/*
 * Turns the deserialized lists of states and transitions into a one-layer AnimatorGraph. Build
 * works in two passes: it first creates the states with their behaviour objects, then attaches the
 * transitions to the states that were kept. The parameters come from the constants in GameState,
 * not from the file, so a transition can test only those. Bad entries are logged and skipped, and
 * the finished graph is validated before it is returned.
 */
using Zarvo.Core.Modules.Installers;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Logging;

namespace Zarvo.GameCore;

/// <summary>
/// The flow state machine as authored in the content folder: its states with the game state each carries (a class
/// of this game derived from <see cref="BaseGameState"/>), and its transitions with their conditions. The first
/// state is the one the machine starts in.
/// </summary>
public sealed class FlowGraphFile
{
    public List<StateEntry> States { get; set; } = new();

    public List<TransitionEntry> Transitions { get; set; } = new();

    /// <summary>The graph with one state object per state; a bad entry is logged naming the file and field, and left out.</summary>
    public AnimatorGraph Build(GameTypes types, ILog log, string file = "FlowGraph")
    {
        ArgumentNullException.ThrowIfNull(types);
        ArgumentNullException.ThrowIfNull(log);
        var graph = new AnimatorGraph();
        // Must be filled before the transitions are read, since each condition is checked against
        // the graph's parameters.
        foreach (var trigger in new[] { GameState.OnNext, GameState.ToMenu, GameState.OnLevelFail, GameState.OnLevelRestart, GameState.OnLevelComplete })
        {
            graph.Parameters.Add(new AnimatorParameter(trigger, AnimatorParameterType.Trigger));
        }

        graph.Parameters.Add(new AnimatorParameter(GameState.Parameters.Restarts, AnimatorParameterType.Int));
        graph.Parameters.Add(new AnimatorParameter(GameState.Parameters.SubLevels, AnimatorParameterType.Int));
        var layer = new AnimatorLayer("Flow");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in States)
        {
            // Add both tests and records the name, so the first of two equal names wins. The
            // comparison is ordinal: 'Menu' and 'menu' are two states.
            if (string.IsNullOrWhiteSpace(entry.Name) || !names.Add(entry.Name))
            {
                log.Error($"Configuration {file}: field 'States': a state without a name or named twice ('{entry.Name}'); left out.");
                continue;
            }

            var state = new AnimatorState(entry.Name);
            if (!string.IsNullOrEmpty(entry.Behaviour))
            {
                var type = types.Find(entry.Behaviour, typeof(BaseGameState));
                if (type == null || type.IsAbstract)
                {
                    // Only the behaviour is dropped here; the state itself is still added below,
                    // so transitions that name it stay valid.
                    log.Error($"Configuration {file}: field 'States': '{entry.Behaviour}' of state '{entry.Name}' is not a game state class of this game; the state carries none.");
                }
                else
                {
                    // Created once, outside the lambda, so every call of the factory returns the
                    // same object and what it remembers between visits survives. The class needs a
                    // public parameterless constructor; injected fields are not filled here.
                    var behaviour = (BaseGameState)Activator.CreateInstance(type)!;
                    state.Behaviours.Add(() => behaviour);
                }
            }

            layer.States.Add(state);
        }

        // Runs after all states are known, so a transition may lead to a state listed later in the
        // file.
        foreach (var entry in Transitions)
        {
            var from = layer.States.FirstOrDefault(s => s.Name == entry.From);
            if (from == null || !names.Contains(entry.To))
            {
                log.Error($"Configuration {file}: field 'Transitions': '{entry.From}' → '{entry.To}' names a state the graph does not have; left out.");
                continue;
            }

            var transition = new AnimatorTransition(entry.To);
            var ok = true;
            foreach (var condition in entry.When)
            {
                if (graph.FindParameter(condition.Parameter) == null || !Enum.TryParse<AnimatorConditionMode>(condition.Mode, out var mode))
                {
                    log.Error($"Configuration {file}: field 'Transitions': '{entry.From}' → '{entry.To}' tests '{condition.Parameter}' with '{condition.Mode}', which the graph does not know; left out.");
                    // One unknown condition discards the whole transition. Keeping it with the
                    // remaining conditions would let it be taken more easily than authored:
                    // 'OnNext and restarts Greater 2' would become 'OnNext' alone.
                    ok = false;
                    break;
                }

                transition.Conditions.Add(new AnimatorCondition(condition.Parameter, mode, condition.Value));
            }

            if (ok)
            {
                from.Transitions.Add(transition);
            }
        }

        if (layer.States.Count > 0)
        {
            // This is the first state that was kept, not the first entry: if entry 0 has no name,
            // entry 1 becomes the start.
            layer.DefaultState = layer.States[0].Name;
        }

        graph.Layers.Add(layer);
        graph.Validate();
        return graph;
    }

    public sealed class StateEntry
    {
        public string Name { get; set; } = string.Empty;

        public string? Behaviour { get; set; }
    }

    public sealed class TransitionEntry
    {
        public string From { get; set; } = string.Empty;

        public string To { get; set; } = string.Empty;

        public List<ConditionEntry> When { get; set; } = new();
    }

    public sealed class ConditionEntry
    {
        public string Parameter { get; set; } = string.Empty;

        /// <summary>If (a trigger), Greater, Less, Equals, NotEqual.</summary>
        public string Mode { get; set; } = "If";

        public float Value { get; set; }
    }
}
