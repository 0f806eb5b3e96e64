namespace Zarvo.Platform.Animation;

/// <summary>
/// A way out of a state (or out of any state). Taken when every condition holds and, with an exit time, once the
/// state's normalized time has reached it. A transition with neither is taken at the first evaluation after entry.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        Destination = destination;
    }

    public string Destination { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = one full play of its clip) from which the transition may go.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds over which the pose blends from the old state to the new one. The state itself changes at once.</summary>
    public float Duration { get; set; }

    /// <summary>For any-state transitions: whether it may re-enter the state it would leave.</summary>
    public bool CanTransitionToSelf { get; set; }
}
