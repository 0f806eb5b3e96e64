/*
 * Fills in one AnimatorState through chained calls, writing straight to the instance it was given,
 * so there is no final build step. AnimatorLayerBuilder.State creates the state, runs the caller's
 * callback on this builder and then adds the state to the layer. Behaviours and transitions pile
 * up in call order, while other settings are overwritten by the latest call.
 */
namespace Zarvo.Platform.Animation;

public sealed class AnimatorStateBuilder
{
    private readonly AnimatorState m_state;

    internal AnimatorStateBuilder(AnimatorState state)
    {
        m_state = state;
    }

    /// <summary>
    /// While a clip is set, the state reads its length and looping from it, hiding values given
    /// through Length.
    /// </summary>
    public AnimatorStateBuilder Clip(AnimationClip clip)
    {
        m_state.Motion = clip;
        return this;
    }

    /// <summary>Timing for a state without a clip, so exit times mean something.</summary>
    public AnimatorStateBuilder Length(float seconds, bool loop = false)
    {
        m_state.Length = seconds;
        m_state.Loop = loop;
        return this;
    }

    /// <summary>
    /// Omitting the multiplier clears one set by an earlier call.
    /// </summary>
    public AnimatorStateBuilder Speed(float speed, string? multiplierParameter = null)
    {
        m_state.Speed = speed;
        m_state.SpeedParameter = multiplierParameter;
        return this;
    }

    /// <summary>Attaches this very instance (shared by every animator that plays the graph).</summary>
    public AnimatorStateBuilder Behaviour(AnimatorStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        m_state.Behaviours.Add(() => behaviour);
        return this;
    }

    /// <summary>Attaches a fresh instance per animator.</summary>
    public AnimatorStateBuilder Behaviour<T>()
        where T : AnimatorStateBehaviour, new()
    {
        m_state.Behaviours.Add(static () => new T());
        return this;
    }

    public AnimatorStateBuilder Behaviour(Func<AnimatorStateBehaviour> make)
    {
        m_state.Behaviours.Add(make);
        return this;
    }

    public AnimatorStateBuilder Transition(string destination, Action<AnimatorTransitionBuilder>? build = null)
    {
        var t = new AnimatorTransition(destination);
        build?.Invoke(new AnimatorTransitionBuilder(t));
        m_state.Transitions.Add(t);
        return this;
    }
}
