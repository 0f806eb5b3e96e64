using System.Numerics;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform.Tweens;

/// <summary>
/// Makes tweens and steps them once per frame in <see cref="FrameStage.PostUpdate"/> (after the animation machines),
/// each on game time or, if it asks, real time. One runner per engine, found in its services. Stepping allocates nothing.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{

    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector4, Vector4, float, Vector4> LerpVector4 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> SlerpQuaternion = static (a, b, t) => Quaternion.Slerp(a, b, t);

    private readonly GameTime m_time;
    private readonly List<Tween> m_tweens = new();

    public TweenRunner(GameTime time, ILog log)
    {
        m_time = time;
        Log = log;
    }

    /// <summary>Ease of newly made tweens.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens stepped by the runner itself (sequence members are counted by their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in m_tweens)
            {
                if (t.IsActive && t.Parent == null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal ILog Log { get; }

    internal long CurrentFrame => m_time.FrameCount;

    internal static void Install(Engine engine)
    {
        var runner = new TweenRunner(engine.Time, engine.Log);
        engine.Services.Add(runner);
        engine.AddSystem(FrameStage.PostUpdate, runner, FrameOrder.Tweens);
    }

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(this, getter, setter, end, duration, LerpFloat);

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(this, getter, setter, end, duration, LerpVector2);

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(this, getter, setter, end, duration, LerpVector3);

    /// <summary>Four components, linearly: colours as (r, g, b, a).</summary>
    public ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        new(this, getter, setter, end, duration, LerpVector4);

    /// <summary>Rotations, along the shorter arc.</summary>
    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        new(this, getter, setter, end, duration, SlerpQuaternion);

    /// <summary>A tween that only waits: useful with callbacks.</summary>
    public Tween Delay(float seconds) => new ValueTween<float>(this, static () => 0f, static _ => { }, 0f, seconds, LerpFloat);

    public Sequence Sequence() => new(this);

    /// <summary>Ends the runner's own tweens whose target or id is <paramref name="targetOrId"/> (for an object, also those on its transform).</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        var killed = 0;
        var count = m_tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = m_tweens[i];
            if (t.IsActive && t.Parent == null && t.Matches(targetOrId))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = m_tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = m_tweens[i];
            if (t.IsActive && t.Parent == null)
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public bool IsTweening(object targetOrId)
    {
        foreach (var t in m_tweens)
        {
            if (t.IsActive && t.Parent == null && t.Matches(targetOrId))
            {
                return true;
            }
        }

        return false;
    }

    public void Run(FrameStage stage) => Step();

    /// <summary>One pass over the tweens; hosts without a frame loop may call it directly.</summary>
    public void Step()
    {
        var frame = m_time.FrameCount;
        var scaled = m_time.FrameDeltaTime;
        var unscaled = m_time.UnscaledDeltaTime;

        // Tweens made by callbacks during the pass are appended and wait for the next pass.
        var count = m_tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = m_tweens[i];
            if (!t.IsActive || t.Parent != null)
            {
                continue;
            }

            var dt = t.CreatedFrame == frame ? 0f : t.UseRealTime ? unscaled : scaled;
            t.StepCore(dt, false);
        }

        var keep = 0;
        for (var i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (t.IsActive && t.Parent == null)
            {
                m_tweens[keep++] = t;
            }
        }

        m_tweens.RemoveRange(keep, m_tweens.Count - keep);
    }

    internal void Add(Tween tween) => m_tweens.Add(tween);
}
