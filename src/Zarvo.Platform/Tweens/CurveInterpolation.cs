namespace Zarvo.Platform.Tweens;

/// <summary>How <see cref="AnimationCurve.FromPoints"/> joins its points.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight segments between the points.</summary>
    Linear,

    /// <summary>A smooth curve through the points (slopes taken from the neighbouring points).</summary>
    Smooth,

    /// <summary>Each point's value holds until the next point.</summary>
    Constant,
}
