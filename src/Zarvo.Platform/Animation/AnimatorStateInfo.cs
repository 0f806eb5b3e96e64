namespace Zarvo.Platform.Animation;

/// <summary>What a layer is playing. <see cref="NormalizedTime"/> counts plays of the state's length (1.5 = one and a half).</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, bool Loop, float Seconds)
{
    /// <summary>No state yet (the animator has not evaluated, or has no graph).</summary>
    public static AnimatorStateInfo None { get; } = new(string.Empty, 0, 0f, 0f, false, 0f);

    public bool IsName(string name) => Name.Length > 0 && Name == name;

    public bool IsName(int nameHash) => Name.Length > 0 && NameHash == nameHash;
}
