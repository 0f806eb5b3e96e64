namespace Zarvo.Platform.Animation;

/// <summary>
/// Curves of one property of one transform, found by a path of child names below the animator's object
/// ("" for the object itself, "Body/ArmL" for a grandchild). A missing component curve keeps the rest value.
/// </summary>
public sealed record ClipCurve(string Path, ClipProperty Property, Tweens.AnimationCurve? X, Tweens.AnimationCurve? Y, Tweens.AnimationCurve? Z);
