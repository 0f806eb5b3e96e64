using System.Globalization;
using System.Text;

namespace Zarvo.Analytics;

/// <summary>An event name with its parameters in insertion order.</summary>
public readonly struct AnalyticsEvent
{
    private readonly string m_name;
    private readonly Dictionary<string, object?> m_parameters;

    public AnalyticsEvent(string name)
        : this(name, new Dictionary<string, object?>())
    {
    }

    /// <summary>An empty event with room for <paramref name="capacity"/> parameters.</summary>
    internal AnalyticsEvent(string name, int capacity)
        : this(name, new EventParameters(capacity))
    {
    }

    private AnalyticsEvent(string name, Dictionary<string, object?> parameters)
    {
        m_name = name;
        m_parameters = parameters;
    }

    public string Name => m_name;

    /// <summary>The hub's event over parameters nothing changes any more.</summary>
    internal static AnalyticsEvent Of(string name, EventParameters parameters) => new(name, parameters);

    /// <summary>The parameters; a default-constructed event has none (null).</summary>
    public Dictionary<string, object?> Parameters => m_parameters;

    /// <summary>Adds an entry; a name already present throws, as the dictionary does.</summary>
    public AnalyticsEvent AddParameter(string parameterName, object? value)
    {
        m_parameters.Add(parameterName, value);
        return this;
    }

    /// <summary>A new event with the same name and its own copy of the parameters.</summary>
    public AnalyticsEvent Copy() => Copy(0);

    /// <summary>A copy with room for <paramref name="extra"/> more parameters.</summary>
    internal AnalyticsEvent Copy(int extra)
    {
        var copy = new EventParameters((m_parameters?.Count ?? 0) + extra);
        if (m_parameters != null)
        {
            foreach (var pair in m_parameters)
            {
                copy.Add(pair.Key, pair.Value);
            }
        }

        return new(m_name, copy);
    }

    /// <summary>name ("key": "value", "key2": "value2") — values in their default text form.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(m_name).Append(" (");
        if (m_parameters != null)
        {
            foreach (var pair in m_parameters)
            {
                text.Append('"').Append(pair.Key).Append("\": \"")
                    .Append(Convert.ToString(pair.Value, CultureInfo.InvariantCulture))
                    .Append("\", ");
            }

            if (m_parameters.Count > 0)
            {
                text.Length -= 2;
            }
        }

        return text.Append(')').ToString();
    }
}
