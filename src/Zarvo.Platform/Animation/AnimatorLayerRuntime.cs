/*
 * Keeps the changing playback data of one layer beside a form of its definition in which states
 * and parameters are referred to by array index. The settable properties hold no logic; the code
 * that plays the layer writes them, and the methods here only derive results from them. Current
 * and Seconds feed NormalizedTime, which in turn feeds Info. Pose values are blended according to
 * the property they drive.
 */
using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Animation;

/// <summary>The playing state of one layer of an <see cref="Animator"/>: current state, its clock, the pending change and the pose.</summary>
internal sealed class AnimatorLayerRuntime
{
    internal AnimatorLayerRuntime(AnimatorLayer definition, StateRuntime[] states, TransitionRuntime[] anyState, int defaultIndex)
    {
        Definition = definition;
        States = states;
        AnyState = anyState;
        DefaultIndex = defaultIndex;
    }

    internal enum Change
    {
        None,
        Enter,
        Switch,
    }

    internal AnimatorLayer Definition { get; }

    internal StateRuntime[] States { get; }

    internal TransitionRuntime[] AnyState { get; }

    internal int DefaultIndex { get; }

    /// <summary>
    /// Negative until a state is entered. Any other value must be a valid index into States, since
    /// the methods below test only for a negative one.
    /// </summary>
    internal int Current { get; set; } = -1;

    internal float Seconds { get; set; }

    internal int PendingState { get; set; } = -1;

    internal float PendingFade { get; set; }

    internal Change Decision { get; set; }

    internal int DecisionTarget { get; set; }

    internal float DecisionFade { get; set; }

    internal float FadeElapsed { get; set; }

    internal float FadeDuration { get; set; }

    /// <summary>
    /// A zero duration never counts as fading. With a duration of 0.2, an elapsed time of 0.1 is
    /// still fading and 0.2 is finished.
    /// </summary>
    internal bool IsFading => FadeDuration > 0f && FadeElapsed < FadeDuration;

    internal PoseBinding[] Bindings { get; set; } = Array.Empty<PoseBinding>();

    internal PoseValue[] Sample { get; set; } = Array.Empty<PoseValue>();

    internal PoseValue[] Last { get; set; } = Array.Empty<PoseValue>();

    internal PoseValue[] From { get; set; } = Array.Empty<PoseValue>();

    /// <summary>
    /// Returns the index of the first exact match, or -1, the same value Current uses for no state.
    /// </summary>
    internal int FindState(string name)
    {
        for (var i = 0; i < States.Length; i++)
        {
            if (States[i].Definition.Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    internal float NormalizedTime()
    {
        if (Current < 0)
        {
            return 0f;
        }

        var length = States[Current].Definition.Length;
        // Not wrapped at 1: 3 seconds in a 2-second state give 1.5. A state without length reports
        // 1, which avoids dividing by zero and satisfies an exit time of 1 at once.
        return length > 0f ? Seconds / length : 1f;
    }

    internal AnimatorStateInfo Info()
    {
        if (Current < 0)
        {
            return AnimatorStateInfo.None;
        }

        var s = States[Current];
        return new AnimatorStateInfo(s.Definition.Name, s.NameHash, NormalizedTime(), s.Definition.Length, s.Definition.Loop, Seconds);
    }

    internal sealed class StateRuntime
    {
        internal StateRuntime(AnimatorState definition, AnimatorStateBehaviour[] behaviours, TransitionRuntime[] transitions, int speedParameter)
        {
            Definition = definition;
            // Hashed once here, so that Info does not have to hash the name on each call.
            NameHash = Animator.StringToHash(definition.Name);
            Behaviours = behaviours;
            Transitions = transitions;
            SpeedParameter = speedParameter;
        }

        internal AnimatorState Definition { get; }

        internal int NameHash { get; }

        internal AnimatorStateBehaviour[] Behaviours { get; }

        internal TransitionRuntime[] Transitions { get; }

        /// <summary>Index of the float parameter multiplying the speed, or -1.</summary>
        internal int SpeedParameter { get; }

        internal Track[] Tracks { get; set; } = Array.Empty<Track>();
    }

    internal readonly record struct TransitionRuntime(AnimatorTransition Definition, int Destination, ConditionRuntime[] Conditions);

    internal readonly record struct ConditionRuntime(int Parameter, AnimatorConditionMode Mode, float Threshold);

    internal readonly record struct Track(int Binding, ClipCurve Curve);

    internal readonly record struct PoseBinding(string Path, ClipProperty Property, Transform? Transform, PoseValue Rest, Vector3 RestEuler);

    /// <summary>
    /// Only one field carries data: Rotation for LocalEulerAngles, Vector for position and scale.
    /// </summary>
    internal readonly record struct PoseValue(Vector3 Vector, Quaternion Rotation)
    {
        /// <summary>
        /// Angles are blended as quaternions, which turn the short way round, and the rest
        /// linearly: X from 0 to 4 at t 0.25 gives 1. The unused field is left at default, which
        /// for Rotation is all zeros and not the identity.
        /// </summary>
        internal static PoseValue Blend(ClipProperty property, PoseValue a, PoseValue b, float t) =>
            property == ClipProperty.LocalEulerAngles
                ? new PoseValue(default, Quaternion.Slerp(a.Rotation, b.Rotation, t))
                : new PoseValue(Vector3.Lerp(a.Vector, b.Vector, t), default);
    }
}
