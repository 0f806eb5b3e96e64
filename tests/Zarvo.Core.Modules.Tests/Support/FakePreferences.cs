using Zarvo.Platform.Preferences;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>An in-memory store whose disk writes can be made to fail, counting what reached "disk".</summary>
public sealed class FakePreferences : IPreferences
{
    private readonly Dictionary<string, object> m_values = new();

    /// <summary>When set, writes to disk fail with this reason.</summary>
    public string? FailWritesWith { get; set; }

    /// <summary>The values as of the last successful write to disk.</summary>
    public Dictionary<string, object> OnDisk { get; private set; } = new();

    public int Writes { get; private set; }

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => m_values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) => m_values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => m_values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => m_values[key] = value;

    public void SetFloat(string key, float value) => m_values[key] = value;

    public void SetString(string key, string value) => m_values[key] = value;

    public void DeleteKey(string key) => m_values.Remove(key);

    public void DeleteAll() => m_values.Clear();

    public bool TrySave(out string? error)
    {
        Writes++;
        if (FailWritesWith != null)
        {
            error = FailWritesWith;
            return false;
        }

        OnDisk = new Dictionary<string, object>(m_values);
        error = null;
        return true;
    }
}
