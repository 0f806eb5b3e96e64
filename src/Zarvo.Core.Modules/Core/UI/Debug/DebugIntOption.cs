/*
 * Edits an owner's integer through its getter and setter. Writes are clamped to the range, while
 * reads return the owner's number as it is; Refresh copies it to m_shown and raises a change if it
 * moved.
 */
using System.Globalization;

namespace Zarvo.Core.UI.Debug;

/// <summary>A whole number kept within <see cref="Min"/>..<see cref="Max"/>, stepped by <see cref="Step"/>.</summary>
public sealed class DebugIntOption : DebugOption
{
    private readonly Func<int> m_get;
    private readonly Action<int> m_set;
    private int m_shown;

    public DebugIntOption(string category, string name, Func<int> get, Action<int> set, int min = int.MinValue, int max = int.MaxValue, int step = 1)
        : base(category, name)
    {
        if (min > max)
        {
            throw new ArgumentException($"Option '{name}': min {min} is above max {max}.", nameof(min));
        }

        m_get = get;
        m_set = set;
        Min = min;
        Max = max;
        // A step of 0 or -5 becomes 1, since it would otherwise stall or reverse the two buttons.
        Step = Math.Max(1, step);
        m_shown = get();
    }

    public override DebugOptionKind Kind => DebugOptionKind.Int;

    public int Min { get; }

    public int Max { get; }

    public int Step { get; }

    public int Value
    {
        get => m_get();
        set
        {
            m_set(Math.Clamp(value, Min, Max));
            Refresh();
        }
    }

    public override string Display => m_shown.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The sum is made in long so it cannot wrap: 2147483647 + 1 gives 2147483648, which Min brings
    /// back to Max.
    /// </summary>
    public void Increase() => Value = (int)Math.Min((long)Value + Step, Max);

    public void Decrease() => Value = (int)Math.Max((long)Value - Step, Min);

    public override void Refresh()
    {
        var now = m_get();
        if (now != m_shown)
        {
            m_shown = now;
            Raise(nameof(Value));
        }
    }
}
