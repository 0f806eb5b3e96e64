using System.Globalization;

namespace Zarvo.Core.Modules.Meta.Coins;

/// <summary>
/// The counter's texts for every value a flight will show, made when the flight starts: the landings then find their
/// text ready instead of formatting a new string each time a coin arrives.
/// </summary>
internal sealed class CounterTexts
{
    private readonly List<double> m_values = new();
    private readonly List<string> m_texts = new();
    private int m_next;

    /// <summary>
    /// Makes the texts of the values counted from <paramref name="from"/> by <paramref name="count"/> shares (the last
    /// one <paramref name="lastShare"/>), capped at <paramref name="balance"/>, and of the balance itself, with the
    /// counter's own arithmetic so the values match exactly.
    /// </summary>
    public void Prepare(double from, double balance, int count, double share, double lastShare, string format)
    {
        m_values.Clear();
        m_texts.Clear();
        m_next = 0;
        var value = from;
        for (var i = 0; i < count; i++)
        {
            value = Math.Min(value + (i == count - 1 ? lastShare : share), balance);
            Add(value, format);
        }

        Add(balance, format);
    }

    /// <summary>The prepared text of <paramref name="value"/>; values come in counting order, so the search goes on from the last hit.</summary>
    public bool TryGet(double value, out string text)
    {
        for (var i = m_next; i < m_values.Count; i++)
        {
            if (m_values[i] == value)
            {
                m_next = i;
                text = m_texts[i];
                return true;
            }
        }

        text = string.Empty;
        return false;
    }

    private void Add(double value, string format)
    {
        if (m_values.Count > 0 && m_values[^1] == value)
        {
            return;
        }

        m_values.Add(value);
        m_texts.Add(value.ToString(format, CultureInfo.CurrentCulture));
    }
}
