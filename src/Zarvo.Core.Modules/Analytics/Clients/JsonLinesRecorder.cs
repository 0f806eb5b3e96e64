using System.Globalization;
using Newtonsoft.Json;
using Zarvo.Analytics.Services;

namespace Zarvo.Analytics.Clients;

/// <summary>
/// Keeps, one JSON object per line, every call a desktop stand-in for an outside client receives, so what
/// the game would send is on disk to read instead of silently dropped. Lines are written off the main thread.
/// </summary>
public sealed class JsonLinesRecorder
{
    private readonly string m_path;
    private readonly BackgroundFileWriter m_writer;
    private readonly TimeProvider m_time;

    public JsonLinesRecorder(string path, BackgroundFileWriter writer, TimeProvider time)
    {
        m_path = path;
        m_writer = writer;
        m_time = time;
    }

    public string Path => m_path;

    /// <summary>The writer the lines go through; a client's event calls may be made on its thread.</summary>
    internal BackgroundFileWriter Writer => m_writer;

    /// <summary>The clock calls are stamped with.</summary>
    internal TimeProvider Time => m_time;

    /// <summary>
    /// Writes {"time": ms, "call": call, ...members}. The line is formatted on the writer's thread, so
    /// <paramref name="members"/> must only read values the caller will not change (take a copy first).
    /// </summary>
    public void Record(string call, Action<JsonTextWriter>? members = null)
    {
        var time = m_time.GetUtcNow().ToUnixTimeMilliseconds();
        m_writer.Append(m_path, () =>
        {
            var text = new StringWriter(CultureInfo.InvariantCulture);
            using (var json = new JsonTextWriter(text) { CloseOutput = false })
            {
                json.WriteStartObject();
                json.WritePropertyName("time");
                json.WriteValue(time);
                json.WritePropertyName("call");
                json.WriteValue(call);
                members?.Invoke(json);
                json.WriteEndObject();
            }

            text.Write('\n');
            return text.ToString();
        });
    }

    /// <summary>
    /// Writes {"time": ms, "call": call, "name": name, ["value_to_sum": v,] "parameters": {...}} for an event. The main
    /// thread only copies the parameters; the line is made on the writer's thread.
    /// </summary>
    public void RecordEvent<TValue>(string call, string name, IEnumerable<KeyValuePair<string, TValue>>? parameters, float? valueToSum = null)
    {
        // The hub's own parameters never change once sent: they are kept as they are.
        var kept = parameters is EventParameters ? parameters : Snapshot(parameters);
        var line = new EventLine<TValue>(m_time.GetUtcNow().ToUnixTimeMilliseconds(), call, name, valueToSum, kept);
        m_writer.Append(m_path, line, static l => ((EventLine<TValue>)l).Format());
    }

    /// <summary>
    /// <see cref="RecordEvent{TValue}"/> for an event taken at <paramref name="time"/> (Unix milliseconds of <see cref="Time"/>); the
    /// parameters are kept as they are, so nothing may change them any more.
    /// </summary>
    internal void RecordEventAt<TValue>(long time, string call, string name, IEnumerable<KeyValuePair<string, TValue>> parameters, float? valueToSum = null) =>
        m_writer.Append(m_path, new EventLine<TValue>(time, call, name, valueToSum, parameters), static l => ((EventLine<TValue>)l).Format());

    /// <summary>A copy of the parameters to hand to <see cref="Record"/>.</summary>
    public static KeyValuePair<string, TValue>[] Snapshot<TValue>(IEnumerable<KeyValuePair<string, TValue>>? parameters)
    {
        switch (parameters)
        {
            case null:
                return Array.Empty<KeyValuePair<string, TValue>>();
            case ICollection<KeyValuePair<string, TValue>> { Count: 0 }:
                return Array.Empty<KeyValuePair<string, TValue>>();
            case ICollection<KeyValuePair<string, TValue>> collection:
                var copy = new KeyValuePair<string, TValue>[collection.Count];
                collection.CopyTo(copy, 0);
                return copy;
            default:
                return parameters.ToArray();
        }
    }

    /// <summary>A value as JSON: numbers, text and flags as they are; anything else as its invariant text.</summary>
    public static void WriteValue(JsonTextWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNull();
                break;
            case string or bool or int or long or short or byte or uint or ulong or decimal:
                json.WriteValue(value);
                break;
            case float f when float.IsFinite(f):
                json.WriteValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteValue(d);
                break;
            default:
                json.WriteValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private sealed class EventLine<TValue>
    {
        private readonly long m_time;
        private readonly string m_call;
        private readonly string m_name;
        private readonly float? m_valueToSum;
        private readonly IEnumerable<KeyValuePair<string, TValue>> m_parameters;

        public EventLine(long time, string call, string name, float? valueToSum, IEnumerable<KeyValuePair<string, TValue>> parameters)
        {
            m_time = time;
            m_call = call;
            m_name = name;
            m_valueToSum = valueToSum;
            m_parameters = parameters;
        }

        public string Format()
        {
            var text = new StringWriter(CultureInfo.InvariantCulture);
            using (var json = new JsonTextWriter(text) { CloseOutput = false })
            {
                json.WriteStartObject();
                json.WritePropertyName("time");
                json.WriteValue(m_time);
                json.WritePropertyName("call");
                json.WriteValue(m_call);
                WriteMember(json, "name", m_name);
                if (m_valueToSum is { } sum)
                {
                    WriteMember(json, "value_to_sum", sum);
                }

                WriteParameters(json, m_parameters);
                json.WriteEndObject();
            }

            text.Write('\n');
            return text.ToString();
        }
    }

    public static void WriteMember(JsonTextWriter json, string name, object? value)
    {
        json.WritePropertyName(name);
        WriteValue(json, value);
    }

    public static void WriteParameters<TValue>(JsonTextWriter json, IEnumerable<KeyValuePair<string, TValue>>? parameters)
    {
        json.WritePropertyName("parameters");
        json.WriteStartObject();
        if (parameters != null)
        {
            foreach (var pair in parameters)
            {
                WriteMember(json, pair.Key, pair.Value);
            }
        }

        json.WriteEndObject();
    }
}
