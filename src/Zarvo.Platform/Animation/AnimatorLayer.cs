namespace Zarvo.Platform.Animation;

/// <summary>One state machine of a graph. Layers run side by side; a later layer's pose is laid over the earlier ones by its weight.</summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The state entered first; null for the first state of <see cref="States"/>.</summary>
    public string? DefaultState { get; set; }

    /// <summary>How much the layer's pose counts (the first layer always counts fully).</summary>
    public float Weight { get; set; } = 1f;

    public List<AnimatorState> States { get; } = new();

    /// <summary>Transitions tried from whichever state is current, before that state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }
}
