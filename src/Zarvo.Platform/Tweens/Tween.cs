using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Tweens;

/// <summary>
/// A change over time driven by a <see cref="TweenRunner"/> (or by the <see cref="Sequence"/> it belongs to).
/// Life: waiting out its delay, playing, then ended: either completed (<see cref="IsComplete"/>) or killed.
/// Callbacks: start once when the delay is over, update after each step, complete once, kill once whenever
/// it ends in any way (after complete, or on its own when killed). A tween whose target scene object is destroyed
/// is killed at its next step. A tween made during a frame takes its first step, of zero length, in that frame's
/// tween pass; time counts from the next frame on, so a one-second tween ends one second of frames after it was made.
/// </summary>
public abstract class Tween
{
    private Action? m_onStart;
    private Action? m_onUpdate;
    private Action? m_onComplete;
    private Action? m_onKill;
    private object? m_target;
    private SceneObject? m_owner;
    private double m_elapsed;
    private bool m_begun;
    private bool m_ended;
    private Ease m_ease;
    private AnimationCurve? m_curve;

    private protected Tween(TweenRunner runner, float duration)
    {
        if (duration < 0 || float.IsNaN(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween's duration must be zero or positive.");
        }

        Runner = runner;
        Duration = duration;
        m_ease = runner.DefaultEase;
        CreatedFrame = runner.CurrentFrame;
        runner.Add(this);
    }

    /// <summary>Length of one pass in seconds, without the delay.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; private set; }

    /// <summary>Passes to play; -1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Follows real (unscaled) time instead of game time; ignored inside a sequence.</summary>
    public bool UseRealTime { get; private set; }

    public Ease Ease => m_ease;

    public AnimationCurve? EaseCurve => m_curve;

    public object? Id { get; private set; }

    public object? Target => m_target;

    public bool IsPaused { get; private set; }

    /// <summary>Not yet ended: neither completed nor killed.</summary>
    public bool IsActive => !m_ended;

    public bool IsComplete { get; private set; }

    public bool IsPlaying => !m_ended && m_begun && !IsPaused;

    /// <summary>Seconds stepped so far, delay included.</summary>
    public float Elapsed => (float)m_elapsed;

    public int CompletedLoops { get; private set; }

    /// <summary>Delay plus every pass; infinite for an endless tween.</summary>
    public float TotalLength => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    internal TweenRunner Runner { get; }

    internal Sequence? Parent { get; set; }

    internal long CreatedFrame { get; }

    internal bool HasBegun => m_begun || m_elapsed > 0;

    /// <summary>Seconds played since the delay ended.</summary>
    private protected double PlayTime => Math.Max(0d, m_elapsed - Delay);

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (m_ended)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        m_ended = true;
        OnKilled();
        Invoke(m_onKill);
    }

    /// <summary>
    /// Jumps to the end and completes. An endless tween has no end to jump to: it stays where it is and completes.
    /// </summary>
    public void Complete()
    {
        if (m_ended)
        {
            return;
        }

        if (Loops < 0)
        {
            Finish();
            return;
        }

        StepCore(Math.Max(0d, TotalLength - m_elapsed) + 1e-4, true);
        if (!m_ended)
        {
            Finish();
        }
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    internal void SetDelayCore(float seconds)
    {
        ThrowIfBegun();
        Delay = Math.Max(0f, seconds);
    }

    internal virtual void SetLoopsCore(int loops, LoopType type)
    {
        ThrowIfBegun();
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), "Loops must be -1 (for ever) or at least 1.");
        }

        if (loops < 0 && Parent != null)
        {
            throw new InvalidOperationException("A tween inside a sequence cannot loop for ever.");
        }

        Loops = loops;
        LoopType = type;
    }

    internal void SetEaseCore(Ease ease)
    {
        m_ease = ease;
        m_curve = null;
    }

    internal void SetEaseCore(AnimationCurve curve) => m_curve = curve;

    internal void SetRealTimeCore(bool realTime) => UseRealTime = realTime;

    internal void SetIdCore(object? id) => Id = id;

    internal void SetTargetCore(object? target)
    {
        m_target = target;
        m_owner = target switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            Component c => c.SceneObjectOrNull,
            _ => null,
        };
    }

    internal void AddOnStart(Action a) => m_onStart += a;

    internal void AddOnUpdate(Action a) => m_onUpdate += a;

    internal void AddOnComplete(Action a) => m_onComplete += a;

    internal void AddOnKill(Action a) => m_onKill += a;

    internal bool Matches(object key) =>
        ReferenceEquals(m_target, key) || Equals(Id, key) || (key is SceneObject o && ReferenceEquals(m_target, o.Transform));

    /// <summary>Steps the tween until its own clock reads <paramref name="time"/> (never backwards).</summary>
    internal void StepTo(double time) => StepCore(Math.Max(0d, time - m_elapsed), false);

    internal void StepCore(double dt, bool ignorePause)
    {
        if (m_ended || (IsPaused && !ignorePause))
        {
            return;
        }

        if (m_owner != null && m_owner.IsDestroyed)
        {
            Kill();
            return;
        }

        m_elapsed += dt;
        if (!m_begun)
        {
            if (m_elapsed < Delay)
            {
                return;
            }

            m_begun = true;
            try
            {
                OnBegin();
            }
            catch (Exception e)
            {
                Runner.Log.Error($"Tween on {m_target ?? Id ?? GetType().Name} failed to start: {e}");
                Kill();
                return;
            }

            Invoke(m_onStart);
            if (m_ended)
            {
                return;
            }
        }

        var play = m_elapsed - Delay;
        int loop;
        float fraction;
        bool finished;
        if (Duration <= 0f)
        {
            loop = Math.Max(1, Loops) - 1;
            fraction = 1f;
            finished = true;
        }
        else if (Loops < 0)
        {
            loop = (int)Math.Floor(play / Duration);
            fraction = (float)((play - ((double)loop * Duration)) / Duration);
            finished = false;
        }
        else if (play >= (double)Duration * Loops)
        {
            loop = Loops - 1;
            fraction = 1f;
            finished = true;
        }
        else
        {
            loop = (int)Math.Floor(play / Duration);
            fraction = (float)((play - ((double)loop * Duration)) / Duration);
            finished = false;
        }

        CompletedLoops = finished ? Math.Max(1, Loops) : loop;
        try
        {
            Apply(loop, fraction, finished);
        }
        catch (Exception e)
        {
            Runner.Log.Error($"Tween on {m_target ?? Id ?? GetType().Name} failed: {e}");
            Kill();
            return;
        }

        if (m_ended)
        {
            return;
        }

        Invoke(m_onUpdate);
        if (finished && !m_ended)
        {
            Finish();
        }
    }

    /// <summary>Called once when the delay is over: capture start values here.</summary>
    private protected virtual void OnBegin()
    {
    }

    /// <summary>Shows the state at a pass and the fraction (0..1) of it.</summary>
    private protected abstract void Apply(int loop, float fraction, bool final);

    private protected virtual void OnKilled()
    {
    }

    /// <summary>The eased progress of a pass, taking yoyo passes backwards.</summary>
    private protected float Shape(int loop, float fraction)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            fraction = 1f - fraction;
        }

        return m_curve != null ? m_curve.Evaluate(fraction) : Easing.Evaluate(m_ease, fraction);
    }

    private protected void ThrowIfBegun()
    {
        if (HasBegun)
        {
            throw new InvalidOperationException("A tween's timing cannot change once it has started.");
        }
    }

    private void Finish()
    {
        m_ended = true;
        IsComplete = true;
        Invoke(m_onComplete);
        Invoke(m_onKill);
    }

    private void Invoke(Action? callback)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Runner.Log.Error($"Tween callback on {m_target ?? Id ?? GetType().Name} failed: {e}");
        }
    }
}
