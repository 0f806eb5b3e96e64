using System.Collections;
using System.Numerics;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Meta.Coins;

/// <summary>Moves one object along a curved path to a target, and plays its appearance animation.</summary>
public sealed class FlyItemToUI : Component
{
    private Routine? m_appearance;
    private Routine? m_flight;

    /// <summary>The item's animation state machine (authored).</summary>
    public Animator? ItemAnimation { get; set; }

    public Action<FlyItemToUI>? OnPrevFinished { get; set; }

    public Vector3 StartPosition { get; private set; }

    public Vector3 OffsetPosition { get; private set; }

    public Vector3 FinishPosition { get; private set; }

    public void ShowAppearanceAnimation(float delay, float duration)
    {
        StopRoutine(m_appearance);
        m_appearance = StartRoutine(Appear(delay, duration));
    }

    /// <summary>
    /// Flies to <paramref name="finishPosition"/> on a quadratic curve whose control point lies off the straight line:
    /// a across it (from x to z of <paramref name="flyOffsetPositions"/>) and b along it (from y to w).
    /// </summary>
    public void ShowFlyAnimation(Camera? gameCamera, Vector3 finishPosition, Vector4 flyOffsetPositions, float delay, float duration, Action<FlyItemToUI>? onFinished)
    {
        StopRoutine(m_flight);
        m_flight = StartRoutine(Fly(gameCamera, finishPosition, flyOffsetPositions, delay, duration, onFinished));
    }

    /// <summary>The control point of a flight from <paramref name="p"/> to <paramref name="f"/> seen along <paramref name="forward"/>.</summary>
    public static Vector3 ControlPoint(Vector3 p, Vector3 f, Vector3 forward, float a, float b)
    {
        var dir = SafeNormalize(f - p);
        var fwd = SafeNormalize(forward);
        var right = Vector3.Cross(fwd, dir);
        var offset = (right * a) + (dir * b);
        return p + ((f - p) * 0.5f) + offset;
    }

    /// <summary>The quadratic curve through nested linear interpolation, its parameter clamped to [0, 1].</summary>
    public static Vector3 Bezier(Vector3 s, Vector3 c, Vector3 f, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Vector3.Lerp(Vector3.Lerp(s, c, t), Vector3.Lerp(c, f, t), t);
    }

    protected override void OnDestroy()
    {
        var pending = OnPrevFinished;
        OnPrevFinished = null;
        pending?.Invoke(this);
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    private IEnumerator Appear(float delay, float duration)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        if (ItemAnimation is { IsDestroyed: false } animator)
        {
            var clip = animator.GetFloat(FlyItemAnimationKeys.AppearanceAnimDuration);
            animator.SetFloat(FlyItemAnimationKeys.AppearanceAnimSpeed, duration > 0f ? clip / duration : 1f);
            animator.SetTrigger(FlyItemAnimationKeys.ShowItem);
        }

        m_appearance = null;
    }

    private IEnumerator Fly(Camera? camera, Vector3 finish, Vector4 offsets, float delay, float duration, Action<FlyItemToUI>? onFinished)
    {
        OnPrevFinished = onFinished;
        var p = Transform.Position;
        var forward = camera != null ? camera.Transform.Forward : Vector3.UnitZ;
        var a = Engine.Random.Range(offsets.X, offsets.Z);
        var b = Engine.Random.Range(offsets.Y, offsets.W);
        var c = ControlPoint(p, finish, forward, a, b);
        StartPosition = p;
        OffsetPosition = c;
        FinishPosition = finish;
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        var s = Transform.Position;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            Transform.Position = Bezier(s, c, finish, elapsed / duration);
            yield return null;
            elapsed += Engine.Time.DeltaTime;
        }

        Transform.Position = finish;
        m_flight = null;
        var done = OnPrevFinished;
        OnPrevFinished = null;
        done?.Invoke(this);
    }
}
