namespace Zarvo.Platform.Preferences;

/// <summary>Another running game holds the preferences file; a second writer would break its saves.</summary>
public sealed class PreferencesInUseException : IOException
{
    public PreferencesInUseException(string preferencesPath, Exception inner)
        : base($"The game is already running with the profile {preferencesPath}. Close the other window first, or start this one with its own file: --prefs <other file>.", inner)
    {
        PreferencesPath = preferencesPath;
    }

    public string PreferencesPath { get; }
}
