/*
 * Runs each layer's state machine in two phases. Decide advances the clock and records at most one
 * change in the layer's Decision fields, using Holds to test a transition and Take to mark its
 * triggers; Act later carries the change out and calls the behaviours through Call. Evaluate runs
 * Decide for all layers, clears the marked triggers and only then acts, so every layer decides on
 * the same parameter values.
 */
using static Zarvo.Platform.Animation.AnimatorLayerRuntime;

namespace Zarvo.Platform.Animation;

/// <summary>Choosing each layer's next state and calling the state behaviours.</summary>
public sealed partial class Animator
{
    private void Decide(AnimatorLayerRuntime layer, float step)
    {
        layer.Decision = Change.None;
        // A state requested by Play or CrossFade beats every transition, and this evaluation then
        // neither advances the clock nor tests conditions.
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
        // A step of 0.02 with state speed 1.5 and a speed parameter of 2 adds 0.06 s. Negative
        // speeds run the clock back, but not below 0.
        layer.Seconds = Math.Max(0f, layer.Seconds + (step * speed));
        if (layer.FadeDuration > 0f)
        {
            // The fade ignores the state's own speed. Math.Abs lets it finish even when a negative
            // animator Speed makes the step negative, and the cap stops the ratio at 1.
            layer.FadeElapsed = Math.Min(layer.FadeDuration, layer.FadeElapsed + Math.Abs(step));
        }

        foreach (var t in layer.AnyState)
        {
            // Without the self test, an any-state transition whose conditions stay true would
            // restart its own state on every evaluation.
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

    /// <summary>
    /// All conditions must hold, so a transition with neither an exit time nor conditions is taken
    /// at once.
    /// </summary>
    private bool Holds(TransitionRuntime t, AnimatorLayerRuntime layer)
    {
        if (t.Definition.HasExitTime && layer.NormalizedTime() < t.Definition.ExitTime)
        {
            return false;
        }

        foreach (var c in t.Conditions)
        {
            var p = c.Parameter;
            // Greater and Less are strict and keep the threshold's fraction, so an int of 3 passes
            // Greater 2.5. The equality tests round it first, halves to even, so 2.5 counts as 2.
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
                // Only marked here; clearing the flag now would hide the trigger from layers that
                // decide later.
                m_consume[c.Parameter] = true;
            }
        }
    }

    private void Act(AnimatorLayerRuntime layer, int layerIndex)
    {
        switch (layer.Decision)
        {
            case Change.None:
                // Current is a real state here, because Decide gives a layer without one an Enter.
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
            // Last may itself be a half-blended pose, so interrupting a fade continues from there
            // instead of jumping.
            Array.Copy(layer.Last, layer.From, layer.Last.Length);
        }

        // Taken after the resets, so enter callbacks see the new state at time zero.
        var entered = layer.Info();
        foreach (var b in layer.States[layer.Current].Behaviours)
        {
            Call(b, 0, entered, layerIndex);
        }
    }

    /// <summary>
    /// A which of 0 means enter, 1 update and anything else exit. An exception is logged and goes
    /// no further, so the remaining behaviours and the pose write still run.
    /// </summary>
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
}
