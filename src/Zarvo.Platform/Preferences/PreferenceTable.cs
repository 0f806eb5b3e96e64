using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zarvo.Platform.Preferences;

/// <summary>
/// The typed values behind every preferences store, and their JSON document. A key holds one kind of
/// value at a time; reading it as another kind gives the caller's default.
/// </summary>
internal sealed class PreferenceTable
{
    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);

    public int Count => m_values.Count;

    public IEnumerable<string> Keys => m_values.Keys;

    public bool HasKey(string key) => m_values.ContainsKey(Checked(key));

    public int GetInt(string key, int defaultValue) => m_values.TryGetValue(Checked(key), out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue) => m_values.TryGetValue(Checked(key), out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue) => m_values.TryGetValue(Checked(key), out var v) && v is string s ? s : defaultValue;

    /// <summary>Stores the value; false when the key already held exactly it.</summary>
    public bool Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (m_values.TryGetValue(Checked(key), out var old) && old.Equals(value))
        {
            return false;
        }

        m_values[key] = value;
        return true;
    }

    public bool Delete(string key) => m_values.Remove(Checked(key));

    public bool Clear()
    {
        var had = m_values.Count > 0;
        m_values.Clear();
        return had;
    }

    public Dictionary<string, object> Snapshot() => new(m_values, StringComparer.Ordinal);

    public string ToJson()
    {
        var ints = new JObject();
        var floats = new JObject();
        var strings = new JObject();
        foreach (var (key, value) in m_values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i:
                    ints[key] = i;
                    break;
                case float f:
                    floats[key] = float.IsFinite(f) ? new JValue(f) : new JValue(f.ToString(CultureInfo.InvariantCulture));
                    break;
                case string s:
                    strings[key] = s;
                    break;
            }
        }

        var root = new JObject
        {
            ["format"] = FormatVersion,
            ["ints"] = ints,
            ["floats"] = floats,
            ["strings"] = strings,
        };
        return root.ToString(Formatting.Indented);
    }

    /// <summary>Reads a whole document or nothing: a document that breaks any rule is rejected as a whole.</summary>
    public static PreferenceTable FromJson(string text)
    {
        JObject root;
        try
        {
            root = JObject.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not a JSON object: {e.Message}", e);
        }

        var table = new PreferenceTable();
        foreach (var (key, token) in Section(root, "ints"))
        {
            // An integer beyond 64 bits is parsed as a BigInteger; it must fail the document, not overflow.
            if (token is not JValue { Value: long value } || value < int.MinValue || value > int.MaxValue)
            {
                throw new FormatException($"int '{key}' holds {token.Type} {token}");
            }

            table.m_values[key] = (int)value;
        }

        foreach (var (key, token) in Section(root, "floats"))
        {
            table.m_values[key] = token.Type switch
            {
                JTokenType.Float => (float)(double)token,
                JTokenType.Integer when token is JValue { Value: long whole } => (float)whole,
                JTokenType.String when float.TryParse((string?)token, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
                _ => throw new FormatException($"float '{key}' holds {token.Type} {token}"),
            };
        }

        foreach (var (key, token) in Section(root, "strings"))
        {
            if (token.Type != JTokenType.String)
            {
                throw new FormatException($"string '{key}' holds {token.Type} {token}");
            }

            table.m_values[key] = (string)token!;
        }

        return table;
    }

    private static IEnumerable<(string Key, JToken Token)> Section(JObject root, string name)
    {
        var section = root[name];
        if (section == null)
        {
            yield break;
        }

        if (section is not JObject o)
        {
            throw new FormatException($"section '{name}' is {section.Type}, not an object");
        }

        foreach (var p in o.Properties())
        {
            yield return (p.Name, p.Value);
        }
    }

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
