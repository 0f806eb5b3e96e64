namespace Zarvo.Platform.Preferences;

/// <summary>Which setting chose the preferences file.</summary>
public enum PreferencesLocationSource
{
    Default = 0,
    Setting = 1,
    Environment = 2,
    CommandLine = 3,
}
