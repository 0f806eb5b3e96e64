namespace Zarvo.Platform.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline. <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it with the last appended one, <see cref="Insert"/> at a given time. The sequence
/// drives its members (they leave the runner) and completes when the last of them has; killing it kills the
/// members still running. Members are stepped in the order they were added. A sequence plays once and ignores ease.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> m_entries = new();
    private float m_cursor;
    private float m_lastAppendAt;

    internal Sequence(TweenRunner runner)
        : base(runner, 0f)
    {
    }

    public int Count => m_entries.Count;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        m_lastAppendAt = m_cursor;
        m_entries.Add(new Entry(tween, null, m_cursor));
        m_cursor += tween.TotalLength;
        Grow(m_cursor);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        m_entries.Add(new Entry(tween, null, m_lastAppendAt));
        var end = m_lastAppendAt + tween.TotalLength;
        m_cursor = Math.Max(m_cursor, end);
        Grow(end);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Adopt(tween);
        atSeconds = Math.Max(0f, atSeconds);
        m_entries.Add(new Entry(tween, null, atSeconds));
        Grow(atSeconds + tween.TotalLength);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfBegun();
        m_cursor += Math.Max(0f, seconds);
        Grow(m_cursor);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ThrowIfBegun();
        m_entries.Add(new Entry(null, callback, m_cursor));
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ThrowIfBegun();
        atSeconds = Math.Max(0f, atSeconds);
        m_entries.Add(new Entry(null, callback, atSeconds));
        Grow(atSeconds);
        return this;
    }

    internal override void SetLoopsCore(int loops, LoopType type)
    {
        if (loops != 1)
        {
            throw new NotSupportedException("Sequences play once.");
        }

        base.SetLoopsCore(loops, type);
    }

    private protected override void Apply(int loop, float fraction, bool final)
    {
        var time = final ? Duration : Math.Min(PlayTime, Duration);
        for (var i = 0; i < m_entries.Count && IsActive; i++)
        {
            var e = m_entries[i];
            if (time < e.At)
            {
                continue;
            }

            if (e.Tween != null)
            {
                if (!e.Tween.IsActive)
                {
                    continue;
                }

                e.Tween.StepTo(time - e.At);
                if (final && e.Tween.IsActive)
                {
                    // Rounding must not leave a member short of its end when the sequence ends.
                    e.Tween.Complete();
                }
            }
            else if (!e.Fired)
            {
                m_entries[i] = e with { Fired = true };
                try
                {
                    e.Callback!();
                }
                catch (Exception ex)
                {
                    Runner.Log.Error($"Sequence callback failed: {ex}");
                }
            }
        }
    }

    private protected override void OnKilled()
    {
        for (var i = 0; i < m_entries.Count; i++)
        {
            m_entries[i].Tween?.Kill();
        }
    }

    private void Adopt(Tween tween)
    {
        ThrowIfBegun();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent != null || tween.HasBegun || !tween.IsActive)
        {
            throw new InvalidOperationException("Only a fresh tween that belongs to no sequence can join one.");
        }

        if (tween.Loops < 0)
        {
            throw new InvalidOperationException("A tween that loops for ever cannot join a sequence.");
        }

        if (tween.Runner != Runner)
        {
            throw new InvalidOperationException("A sequence's members must come from its own runner.");
        }

        tween.Parent = this;
    }

    private void Grow(float end) => Duration = Math.Max(Duration, end);

    private readonly record struct Entry(Tween? Tween, Action? Callback, float At, bool Fired = false);
}
