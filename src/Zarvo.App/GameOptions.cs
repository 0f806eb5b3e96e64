using Zarvo.Game;
using Zarvo.Platform.Preferences;

namespace Zarvo.App;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public const int DefaultScreenshotFrame = 60;

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>True when --width or --height was given: that size wins over the remembered window placement.</summary>
    public bool SizeGiven { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public long? Frames { get; init; }

    public string? InputScriptPath { get; init; }

    public string? ScreenshotPath { get; init; }

    public long ScreenshotFrame { get; init; } = DefaultScreenshotFrame;

    public string? PreferencesPath { get; init; }

    public string SceneName { get; init; } = GameScenes.DefaultScene;

    public string? LogPath { get; init; }

    /// <summary>The language forced by --lang; null chooses the device's.</summary>
    public string? Language { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>With --balance N: play every level N times per strategy headless and print the table, instead of the game.</summary>
    public int? BalanceRuns { get; init; }

    /// <summary>With --balance-seed S: the balance runs are S to S + N - 1 (each seeds its fights), 0 unless given.</summary>
    public int BalanceSeed { get; init; }

    /// <summary>With --report FILE.html: the balance table is also written there as a page with a chart.</summary>
    public string? BalanceReportPath { get; init; }

    /// <summary>With --replay FILE: play that recorded fight again instead of the game.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Switches over the level's authored look (--look).</summary>
    public Game.Content.LookOverrides Look { get; init; } = Game.Content.LookOverrides.None;

    /// <summary>One base address for every outside service (the local emulator, say); null keeps the settings file's.</summary>
    public string? ServicesUrl { get; init; }

    /// <summary>The preferences file: the command line, else ZARVO_PREFS_PATH, else the per-user data folder.</summary>
    public string EffectivePreferencesPath => PreferencesLocation.Resolve(GameSettings.Preferences, PreferencesPath, settingPath: null).Path;

    /// <summary>The user's data folder: where the preferences live.</summary>
    public string DataFolder
    {
        get
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(EffectivePreferencesPath));
            return string.IsNullOrEmpty(folder) ? AppContext.BaseDirectory : folder;
        }
    }

    public string EffectiveLogPath => LogPath ?? Path.Combine(DataFolder, "zarvo.log");
}
