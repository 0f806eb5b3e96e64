using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Preferences;

/// <summary>
/// Where the preferences file lives. The first given of: the command line (<c>--prefs path</c>), the
/// <see cref="EnvironmentVariable"/>, the game's setting, the user's data folder.
/// </summary>
public sealed class PreferencesLocation
{
    public const string EnvironmentVariable = "ZARVO_PREFS_PATH";
    public const string CommandLineOption = "--prefs";
    public const string FolderName = "ZarvoDuel";
    public const string FileName = "preferences.json";

    private PreferencesLocation(string path, PreferencesLocationSource source)
    {
        Path = path;
        Source = source;
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    public PreferencesLocationSource Source { get; }

    public static PreferencesLocation Resolve(string? commandLinePath, string? settingPath, ILog? log = null) =>
        Resolve(commandLinePath, settingPath, log, System.Environment.GetEnvironmentVariable);

    /// <summary>The path given by <c>--prefs path</c> or <c>--prefs=path</c>, or null.</summary>
    public static string? FromCommandLine(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == CommandLineOption && i + 1 < args.Count)
            {
                found = args[++i];
            }
            else if (a.StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                found = a[(CommandLineOption.Length + 1)..];
            }
        }

        return string.IsNullOrWhiteSpace(found) ? null : found;
    }

    public override string ToString() => $"{Path} ({Source})";

    internal static PreferencesLocation Resolve(string? commandLinePath, string? settingPath, ILog? log, Func<string, string?> environment)
    {
        var location = Given(commandLinePath, PreferencesLocationSource.CommandLine)
            ?? Given(environment(EnvironmentVariable), PreferencesLocationSource.Environment)
            ?? Given(settingPath, PreferencesLocationSource.Setting)
            ?? new PreferencesLocation(DefaultPath(environment), PreferencesLocationSource.Default);
        log?.Info($"Preferences file: {location.Path} (from {Describe(location.Source)}).");
        return location;
    }

    /// <summary>The user's data folder: the roaming application data on Windows and macOS, the XDG data home elsewhere.</summary>
    internal static string DefaultPath(Func<string, string?> environment)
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

        return System.IO.Path.GetFullPath(System.IO.Path.Combine(root, FolderName, FileName));
    }

    private static PreferencesLocation? Given(string? path, PreferencesLocationSource source) =>
        string.IsNullOrWhiteSpace(path) ? null : new PreferencesLocation(System.IO.Path.GetFullPath(path.Trim()), source);

    private static string Describe(PreferencesLocationSource source) => source switch
    {
        PreferencesLocationSource.CommandLine => $"the command line {CommandLineOption}",
        PreferencesLocationSource.Environment => $"the environment variable {EnvironmentVariable}",
        PreferencesLocationSource.Setting => "the game's setting",
        _ => "the default user data folder",
    };
}
