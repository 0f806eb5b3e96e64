/*
 * Fills in one AnimatorTransition that a state or layer builder has created, writing to it
 * directly through chained calls. The When methods all go through Add, which appends a condition,
 * while the timing methods overwrite. Parameter names and modes are not checked here;
 * AnimatorGraph.Validate does that once the graph is complete.
 */
namespace Zarvo.Platform.Animation;

/// <summary>Conditions of one transition; all must hold.</summary>
public sealed class AnimatorTransitionBuilder
{
    private readonly AnimatorTransition m_transition;

    internal AnimatorTransitionBuilder(AnimatorTransition transition)
    {
        m_transition = transition;
    }

    /// <summary>The trigger is set, or the bool is true.</summary>
    public AnimatorTransitionBuilder When(string parameter) => Add(parameter, AnimatorConditionMode.If, 0f);

    public AnimatorTransitionBuilder WhenNot(string boolParameter) => Add(boolParameter, AnimatorConditionMode.IfNot, 0f);

    public AnimatorTransitionBuilder WhenGreater(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransitionBuilder WhenLess(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Less, threshold);

    /// <summary>
    /// The value is stored as a float, which holds whole numbers exactly up to 16,777,216.
    /// </summary>
    public AnimatorTransitionBuilder WhenEqual(string intParameter, int value) => Add(intParameter, AnimatorConditionMode.Equals, value);

    public AnimatorTransitionBuilder WhenNotEqual(string intParameter, int value) => Add(intParameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>Goes no earlier than the given normalized time of the state (1 = when its clip has played once).</summary>
    public AnimatorTransitionBuilder AfterExitTime(float normalizedTime = 1f)
    {
        // The flag is needed because ExitTime is 1 by default and cannot itself show that an exit
        // time is wanted.
        m_transition.HasExitTime = true;
        m_transition.ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransitionBuilder Fade(float seconds)
    {
        // Negative times become 0, meaning no blend.
        m_transition.Duration = Math.Max(0f, seconds);
        return this;
    }

    public AnimatorTransitionBuilder ToSelf(bool allowed = true)
    {
        m_transition.CanTransitionToSelf = allowed;
        return this;
    }

    /// <summary>
    /// Repeated tests of one parameter are kept side by side, so greater than 1 plus less than 3
    /// makes a range.
    /// </summary>
    private AnimatorTransitionBuilder Add(string parameter, AnimatorConditionMode mode, float threshold)
    {
        m_transition.Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}
