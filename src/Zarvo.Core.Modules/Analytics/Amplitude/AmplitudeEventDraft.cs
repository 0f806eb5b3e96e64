/*
 * Builds the JSON object text for one analytics event. The constructor only stores what it is
 * given, so it stays cheap for the caller; Format does the text work later, when QueuedEvent first
 * needs its JSON, and passes each property value to AppendValue. Two threads may format the same
 * draft at once, which works because the fields are readonly and the scratch builder is per
 * thread. The properties are read only at format time, so they must not change once handed over.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Zarvo.Analytics.Amplitude;

/// <summary>What one event's JSON is made of, taken on the main thread; the text is made later, off it.</summary>
internal sealed class AmplitudeEventDraft
{
    /// <summary>
    /// Starts as null on each thread, so Format creates it on first use instead of relying on an
    /// initializer, which would run for one thread only.
    /// </summary>
    [ThreadStatic]
    private static StringBuilder? s_text;

    private readonly string m_eventType;
    private readonly long m_timeMs;
    private readonly AmplitudeClient.EventFrame m_frame;
    private readonly bool m_remoteIp;
    private readonly IReadOnlyCollection<KeyValuePair<string, object?>> m_properties;

    public AmplitudeEventDraft(string eventType, long timeMs, AmplitudeClient.EventFrame frame, bool remoteIp, IReadOnlyCollection<KeyValuePair<string, object?>> properties)
    {
        m_eventType = eventType;
        m_timeMs = timeMs;
        m_frame = frame;
        m_remoteIp = remoteIp;
        m_properties = properties;
    }

    public string Format(string insertId)
    {
        var json = s_text ??= new StringBuilder(512);
        json.Clear();
        json.Append("{\"event_type\":").Append(JsonConvert.ToString(m_eventType));
        // The frame's values go in unescaped, so they must already be complete JSON, quotes
        // included.
        json.Append(",\"device_id\":").Append(m_frame.DeviceIdJson);
        json.Append(",\"time\":").Append(m_timeMs);
        json.Append(",\"insert_id\":\"").Append(insertId).Append('"');
        json.Append(",\"platform\":").Append(m_frame.PlatformJson);
        if (m_frame.AppVersionJson != null)
        {
            json.Append(",\"app_version\":").Append(m_frame.AppVersionJson);
        }

        if (m_remoteIp)
        {
            // Lets the server place the event by the upload's address.
            json.Append(",\"ip\":\"$remote\"");
        }

        json.Append(",\"event_properties\":{");
        var first = true;
        foreach (var pair in m_properties)
        {
            if (!first)
            {
                json.Append(',');
            }

            first = false;
            json.Append(JsonConvert.ToString(pair.Key)).Append(':');
            AppendValue(json, pair.Value);
        }

        // The first brace closes event_properties, the second the event; with no properties the
        // text ends in {}}.
        var text = json.Append("}}").ToString();
        // A builder grown past 16K characters by one large event is let go, so the thread does not
        // hold that memory.
        if (json.Capacity > 16 * 1024)
        {
            s_text = null;
        }

        return text;
    }

    private static void AppendValue(StringBuilder json, object? value)
    {
        switch (value)
        {
            case null:
                json.Append("null");
                break;
            case string text:
                json.Append(JsonConvert.ToString(text));
                break;
            case bool flag:
                json.Append(flag ? "true" : "false");
                break;
            // A boxed enum does not match these types; it reaches the default case and is written
            // as its quoted name.
            case int or long or short or byte or uint or ulong or sbyte or ushort:
                json.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case decimal number:
                json.Append(JsonConvert.ToString(number));
                break;
            case float f when float.IsFinite(f):
                json.Append(JsonConvert.ToString(f));
                break;
            case double d when double.IsFinite(d):
                json.Append(JsonConvert.ToString(d));
                break;
            default:
                // Anything else (and NaN or infinities, which JSON has no number for) goes as text.
                json.Append(JsonConvert.ToString(Convert.ToString(value, CultureInfo.InvariantCulture)));
                break;
        }
    }
}
