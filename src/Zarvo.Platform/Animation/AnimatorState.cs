namespace Zarvo.Platform.Animation;

/// <summary>A named state of a layer: an optional clip, its timing, its ways out and the behaviours attached to it.</summary>
public sealed class AnimatorState
{
    private float m_length;
    private bool m_loop;

    public AnimatorState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The pose played in this state; its length and looping become the state's.</summary>
    public AnimationClip? Motion { get; set; }

    /// <summary>Seconds of one play. A state with neither clip nor length counts as finished once entered.</summary>
    public float Length
    {
        get => Motion?.Length ?? m_length;
        set => m_length = Math.Max(0f, value);
    }

    public bool Loop
    {
        get => Motion?.Loop ?? m_loop;
        set => m_loop = value;
    }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, if set.</summary>
    public string? SpeedParameter { get; set; }

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>
    /// Makers of the state's behaviours, called once per animator that uses the graph. A maker that returns a fixed
    /// instance shares it between all such animators.
    /// </summary>
    public List<Func<AnimatorStateBehaviour>> Behaviours { get; } = new();
}
