namespace Zarvo.Platform.Tweens;

/// <summary>
/// Tweens one value read and written through a getter and a setter. The start value is read when the delay is over
/// (unless given with <see cref="From"/>); the end value is fixed when the tween is made.
/// </summary>
public sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> m_getter;
    private readonly Action<T> m_setter;
    private readonly Func<T, T, float, T> m_lerp;
    private bool m_hasFrom;

    internal ValueTween(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(runner, duration)
    {
        m_getter = getter;
        m_setter = setter;
        m_lerp = lerp;
        EndValue = end;
    }

    public T StartValue { get; private set; }

    public T EndValue { get; }

    /// <summary>Starts from the given value instead of the one the getter reads at start.</summary>
    public ValueTween<T> From(T start)
    {
        ThrowIfBegun();
        StartValue = start;
        m_hasFrom = true;
        return this;
    }

    private protected override void OnBegin()
    {
        if (!m_hasFrom)
        {
            StartValue = m_getter();
        }
    }

    private protected override void Apply(int loop, float fraction, bool final)
    {
        var shaped = Shape(loop, fraction);
        var t = LoopType == LoopType.Incremental ? loop + shaped : shaped;
        m_setter(m_lerp(StartValue, EndValue, t));
    }
}
