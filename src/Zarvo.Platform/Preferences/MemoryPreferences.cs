namespace Zarvo.Platform.Preferences;

/// <summary>
/// A preferences store that never touches the disk, for tests: <see cref="TrySave"/> copies the values to
/// <see cref="Saved"/>, or fails with <see cref="FailSavesWith"/> when that is set.
/// </summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceTable m_table = new();

    /// <summary>When set, every save fails with this reason and <see cref="Saved"/> keeps its old values.</summary>
    public string? FailSavesWith { get; set; }

    public int SaveCount { get; private set; }

    /// <summary>The values as of the last successful save.</summary>
    public IReadOnlyDictionary<string, object> Saved { get; private set; } = new Dictionary<string, object>();

    public bool HasKey(string key) => m_table.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => m_table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => m_table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => m_table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => m_table.Set(key, value);

    public void SetFloat(string key, float value) => m_table.Set(key, value);

    public void SetString(string key, string value) => m_table.Set(key, value);

    public void DeleteKey(string key) => m_table.Delete(key);

    public void DeleteAll() => m_table.Clear();

    public bool TrySave(out string? error)
    {
        SaveCount++;
        if (FailSavesWith != null)
        {
            error = FailSavesWith;
            return false;
        }

        Saved = m_table.Snapshot();
        error = null;
        return true;
    }
}
