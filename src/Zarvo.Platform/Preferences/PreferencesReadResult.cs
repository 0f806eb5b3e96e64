namespace Zarvo.Platform.Preferences;

/// <summary>What reading a preferences file's bytes gave: its values, or why they cannot be used.</summary>
internal readonly record struct PreferencesReadResult(PreferenceTable? Table, int Format, string? Problem)
{
    /// <summary>A file of a format this game does not know yet: written by a newer game, never to be overwritten.</summary>
    public bool IsNewer => Table == null && Problem == null;

    public static PreferencesReadResult Ok(PreferenceTable table, int format) => new(table, format, null);

    public static PreferencesReadResult Newer(int format) => new(null, format, null);

    public static PreferencesReadResult Corrupt(string problem) => new(null, 0, problem);
}
