namespace Zarvo.Game.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public const int DefaultScreenshotFrame = 60;

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public long? Frames { get; init; }

    public string? InputScriptPath { get; init; }

    public string? ScreenshotPath { get; init; }

    public long ScreenshotFrame { get; init; } = DefaultScreenshotFrame;

    public string? PreferencesPath { get; init; }

    public string SceneName { get; init; } = GameScenes.DefaultScene;

    public string? LogPath { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>The user's data folder: where the preferences live, or the platform's per-user application data.</summary>
    public string DataFolder
    {
        get
        {
            if (PreferencesPath != null)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(PreferencesPath));
                if (!string.IsNullOrEmpty(folder))
                {
                    return folder;
                }
            }

            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(string.IsNullOrEmpty(appData) ? AppContext.BaseDirectory : appData, "ZarvoDuel");
        }
    }

    public string EffectivePreferencesPath => PreferencesPath ?? Path.Combine(DataFolder, "preferences.json");

    public string EffectiveLogPath => LogPath ?? Path.Combine(DataFolder, "zarvo.log");
}
