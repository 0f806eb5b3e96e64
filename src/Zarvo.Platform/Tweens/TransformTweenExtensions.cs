using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Tweens;

/// <summary>Tweens of a transform, on its engine's runner, with the transform as target.</summary>
public static class TransformTweenExtensions
{
    public static ValueTween<Vector3> DoMove(this Transform transform, Vector3 worldEnd, float duration) =>
        Runner(transform).To(() => transform.Position, v => transform.Position = v, worldEnd, duration).SetTarget(transform);

    public static ValueTween<Vector3> DoLocalMove(this Transform transform, Vector3 localEnd, float duration) =>
        Runner(transform).To(() => transform.LocalPosition, v => transform.LocalPosition = v, localEnd, duration).SetTarget(transform);

    public static ValueTween<Vector3> DoScale(this Transform transform, Vector3 end, float duration) =>
        Runner(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    public static ValueTween<Vector3> DoScale(this Transform transform, float end, float duration) =>
        transform.DoScale(new Vector3(end), duration);

    /// <summary>Turns to a local rotation given as Euler degrees, along the shorter arc.</summary>
    public static ValueTween<Quaternion> DoLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Runner(transform).To(() => transform.LocalRotation, q => transform.LocalRotation = q, MathUtil.FromEulerDegrees(eulerDegrees), duration).SetTarget(transform);

    /// <summary>Turns by <paramref name="degrees"/> about the transform's own axis; loops of <see cref="LoopType.Incremental"/> keep turning.</summary>
    public static Tween DoLocalRotateBy(this Transform transform, Vector3 localAxis, float degrees, float duration) =>
        new RotateByTween(Runner(transform), transform, localAxis, degrees, duration).SetTarget(transform);

    /// <summary>Ends the tweens on this transform (or its object).</summary>
    public static int DoKill(this Transform transform, bool complete = false) => Runner(transform).Kill(transform.SceneObject, complete);

    /// <summary>Ends the tweens whose target is this object or its transform.</summary>
    public static int DoKill(this SceneObject sceneObject, bool complete = false) => sceneObject.Engine.Services.Get<TweenRunner>().Kill(sceneObject, complete);

    private static TweenRunner Runner(Transform transform) => transform.SceneObject.Engine.Services.Get<TweenRunner>();
}
