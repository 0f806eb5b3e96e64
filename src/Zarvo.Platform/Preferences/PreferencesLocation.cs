using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Preferences;

/// <summary>
/// Where the preferences file lives. The first given of: the command line, the environment variable, the game's
/// setting, the user's data folder; the names of each are the product's (<see cref="PreferencesLocationSettings"/>).
/// </summary>
public sealed class PreferencesLocation
{
    private PreferencesLocation(string path, PreferencesLocationSource source)
    {
        Path = path;
        Source = source;
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    public PreferencesLocationSource Source { get; }

    public static PreferencesLocation Resolve(PreferencesLocationSettings names, string? commandLinePath, string? settingPath, ILog? log = null) =>
        Resolve(names, commandLinePath, settingPath, log, System.Environment.GetEnvironmentVariable);

    public override string ToString() => $"{Path} ({Source})";

    internal static PreferencesLocation Resolve(PreferencesLocationSettings names, string? commandLinePath, string? settingPath, ILog? log, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(names);
        var location = Given(commandLinePath, PreferencesLocationSource.CommandLine)
            ?? Given(environment(names.EnvironmentVariable), PreferencesLocationSource.Environment)
            ?? Given(settingPath, PreferencesLocationSource.Setting)
            ?? new PreferencesLocation(DefaultPath(names, environment), PreferencesLocationSource.Default);
        log?.Info($"Preferences file: {location.Path} (from {Describe(names, location.Source)}).");
        return location;
    }

    /// <summary>The user's data folder: the roaming application data on Windows and macOS, the XDG data home elsewhere.</summary>
    internal static string DefaultPath(PreferencesLocationSettings names, Func<string, string?> environment)
    {
        string? root;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            root = System.Environment.GetFolderPath(System.Environment.SpecialFolder.ApplicationData);
        }
        else
        {
            root = environment("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(root) || !System.IO.Path.IsPathRooted(root))
            {
                // The XDG rules say a relative value is to be ignored.
                var home = environment("HOME");
                root = string.IsNullOrWhiteSpace(home) ? null : System.IO.Path.Combine(home, ".local", "share");
            }
        }

        if (string.IsNullOrWhiteSpace(root))
        {
            root = AppContext.BaseDirectory;
        }

        return System.IO.Path.GetFullPath(System.IO.Path.Combine(root, names.FolderName, names.FileName));
    }

    private static PreferencesLocation? Given(string? path, PreferencesLocationSource source) =>
        string.IsNullOrWhiteSpace(path) ? null : new PreferencesLocation(System.IO.Path.GetFullPath(path.Trim()), source);

    private static string Describe(PreferencesLocationSettings names, PreferencesLocationSource source) => source switch
    {
        PreferencesLocationSource.CommandLine => $"the command line {names.CommandLineOption}",
        PreferencesLocationSource.Environment => $"the environment variable {names.EnvironmentVariable}",
        PreferencesLocationSource.Setting => "the game's setting",
        _ => "the default user data folder",
    };
}
