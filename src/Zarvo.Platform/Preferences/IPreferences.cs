namespace Zarvo.Platform.Preferences;

/// <summary>
/// The device's key-value preferences store: ints, floats and strings by key, kept in memory and
/// written to disk by <see cref="TrySave"/>.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes every value to disk; false, with the reason, when the write could not complete (the values stay in memory).</summary>
    bool TrySave(out string? error);
}
