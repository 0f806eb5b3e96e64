namespace Zarvo.Platform.Preferences;

/// <summary>
/// The typed values behind every preferences store. A key holds one kind of
/// value at a time; reading it as another kind gives the caller's default. The file's bytes are
/// <see cref="PreferencesFormat"/>'s.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);
    private string[]? m_sortedKeys;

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

        if (old == null)
        {
            m_sortedKeys = null;
        }

        m_values[key] = value;
        return true;
    }

    public bool Delete(string key)
    {
        if (!m_values.Remove(Checked(key)))
        {
            return false;
        }

        m_sortedKeys = null;
        return true;
    }

    public bool Clear()
    {
        var had = m_values.Count > 0;
        m_values.Clear();
        m_sortedKeys = null;
        return had;
    }

    public Dictionary<string, object> Snapshot() => new(m_values, StringComparer.Ordinal);

    /// <summary>The keys in ordinal order, kept until a key is added or removed (a save walks them every time).</summary>
    public IReadOnlyList<string> SortedKeys
    {
        get
        {
            if (m_sortedKeys == null)
            {
                var keys = m_values.Keys.ToArray();
                Array.Sort(keys, StringComparer.Ordinal);
                m_sortedKeys = keys;
            }

            return m_sortedKeys;
        }
    }

    /// <summary>The stored value of a key that exists.</summary>
    public object Raw(string key) => m_values[key];

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
