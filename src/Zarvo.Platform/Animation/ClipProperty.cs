namespace Zarvo.Platform.Animation;

/// <summary>What a clip curve drives on a transform.</summary>
public enum ClipProperty
{
    LocalPosition,

    /// <summary>Degrees about X, Y, Z (Z first, then X, then Y).</summary>
    LocalEulerAngles,

    LocalScale,
}
