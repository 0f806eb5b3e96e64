namespace Zarvo.Platform.Tweens;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes the curve has arriving at the key
/// and leaving it. An infinite tangent holds the previous key's value up to the next key (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
