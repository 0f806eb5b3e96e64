using Zarvo.Platform.Preferences;

namespace Zarvo.App;

/// <summary>This product's own names, which the platform is handed rather than knowing.</summary>
public static class GameSettings
{
    /// <summary>The preferences live in "ZarvoDuel/preferences.json" of the user's data folder unless --prefs or ZARVO_PREFS_PATH say otherwise.</summary>
    public static PreferencesLocationSettings Preferences { get; } = new("ZarvoDuel", "preferences.json", "ZARVO_PREFS_PATH", "--prefs");
}
