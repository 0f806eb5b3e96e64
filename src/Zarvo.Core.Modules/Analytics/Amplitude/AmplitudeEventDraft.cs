using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zarvo.Analytics.Amplitude;

/// <summary>What one event's JSON is made of, taken on the main thread; the text is made later, off it.</summary>
internal sealed class AmplitudeEventDraft
{
    // Non-ASCII text goes as UTF-8, not \u escapes, as the server shows it; the JSON is never put in a page.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? s_buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? s_writer;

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

    /// <summary>A text every event carries, escaped once for all of them.</summary>
    public static JsonEncodedText Encode(string text) => JsonEncodedText.Encode(text, Options.Encoder);

    public string Format(string insertId)
    {
        var buffer = s_buffer ??= new ArrayBufferWriter<byte>(512);
        buffer.ResetWrittenCount();
        var json = s_writer ??= new Utf8JsonWriter(buffer, Options);
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("event_type"u8, m_eventType);
        json.WriteString("device_id"u8, m_frame.DeviceId);
        json.WriteNumber("time"u8, m_timeMs);
        json.WriteString("insert_id"u8, insertId);
        json.WriteString("platform"u8, m_frame.Platform);
        if (m_frame.AppVersion is { } appVersion)
        {
            json.WriteString("app_version"u8, appVersion);
        }

        if (m_remoteIp)
        {
            // Lets the server place the event by the upload's address.
            json.WriteString("ip"u8, "$remote"u8);
        }

        json.WriteStartObject("event_properties"u8);
        foreach (var pair in m_properties)
        {
            json.WritePropertyName(pair.Key);
            WriteValue(json, pair.Value);
        }

        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        var text = Encoding.UTF8.GetString(buffer.WrittenSpan);
        if (buffer.Capacity > 16 * 1024)
        {
            // One huge event must not keep its buffer for the rest of the session.
            s_buffer = null;
            s_writer = null;
        }

        return text;
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case int or short or byte or sbyte or ushort:
                json.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));
                break;
            case long number:
                json.WriteNumberValue(number);
                break;
            case uint number:
                json.WriteNumberValue(number);
                break;
            case ulong number:
                json.WriteNumberValue(number);
                break;
            case decimal number:
                json.WriteNumberValue(number);
                break;
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            default:
                // Anything else (and NaN or infinities, which JSON has no number for) goes as text.
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
