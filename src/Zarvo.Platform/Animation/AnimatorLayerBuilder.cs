namespace Zarvo.Platform.Animation;

public sealed class AnimatorLayerBuilder
{
    private readonly AnimatorLayer m_layer;

    internal AnimatorLayerBuilder(AnimatorLayer layer)
    {
        m_layer = layer;
    }

    /// <summary>Adds a state; the first one added is the default unless <see cref="Default"/> says otherwise.</summary>
    public AnimatorLayerBuilder State(string name, Action<AnimatorStateBuilder>? build = null)
    {
        var state = new AnimatorState(name);
        build?.Invoke(new AnimatorStateBuilder(state));
        m_layer.States.Add(state);
        return this;
    }

    public AnimatorLayerBuilder Default(string stateName)
    {
        m_layer.DefaultState = stateName;
        return this;
    }

    public AnimatorLayerBuilder Weight(float weight)
    {
        m_layer.Weight = Math.Clamp(weight, 0f, 1f);
        return this;
    }

    /// <summary>A transition tried from whichever state is current.</summary>
    public AnimatorLayerBuilder AnyState(string destination, Action<AnimatorTransitionBuilder>? build = null)
    {
        var t = new AnimatorTransition(destination);
        build?.Invoke(new AnimatorTransitionBuilder(t));
        m_layer.AnyStateTransitions.Add(t);
        return this;
    }
}
