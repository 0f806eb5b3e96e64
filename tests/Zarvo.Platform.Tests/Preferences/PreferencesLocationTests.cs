/*
 * Checks how the path of the preferences file is chosen and reported. Resolve takes the command
 * line value, the setting, a log and a lookup function for environment variables; the tests back
 * that function with a dictionary or a constant null, so the machine's real environment does not
 * decide the result. The chosen path and its source are compared with the expected ones, and the
 * log is captured to check its message. DefaultPath is also tested directly, because its result
 * depends on the operating system.
 */
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Platform.Tests.Preferences;

public sealed class PreferencesLocationTests
{
    /// <summary>
    /// The first two values form the tail of the default path, ZarvoDuel/preferences.json; the last
    /// two are the variable that is looked up and the switch that the log mentions.
    /// </summary>
    private static readonly PreferencesLocationSettings Names = new("ZarvoDuel", "preferences.json", "ZARVO_PREFS_PATH", "--prefs");

    /// <summary>
    /// Made absolute so that Resolve has nothing to change in paths built from it, and the expected
    /// path can be compared for equality.
    /// </summary>
    private static readonly string Root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "zarvo-location"));

    private static string Under(string name) => Path.Combine(Root, name);

    /// <summary>
    /// Null, empty and whitespace-only values count as not given, so the choice falls through to
    /// the next source. For example, ("  ", null, "set") skips the command line and the environment
    /// and ends at the setting.
    /// </summary>
    [Theory]
    [InlineData("cmd", "env", "set", PreferencesLocationSource.CommandLine, "cmd")]
    [InlineData(null, "env", "set", PreferencesLocationSource.Environment, "env")]
    [InlineData("", "env", "set", PreferencesLocationSource.Environment, "env")]
    [InlineData("  ", null, "set", PreferencesLocationSource.Setting, "set")]
    [InlineData(null, "", "set", PreferencesLocationSource.Setting, "set")]
    [InlineData("cmd", null, null, PreferencesLocationSource.CommandLine, "cmd")]
    [InlineData(null, "env", null, PreferencesLocationSource.Environment, "env")]
    [InlineData(null, null, null, PreferencesLocationSource.Default, null)]
    [InlineData("", " ", "", PreferencesLocationSource.Default, null)]
    public void The_first_given_location_wins_command_line_then_environment_then_setting(
        string? commandLine, string? environment, string? setting, PreferencesLocationSource expected, string? expectedName)
    {
        var capture = new CapturingLogSink();
        // Blank values go in unchanged, because joining them to Root would turn them into real
        // paths and hide the fall-through being tested.
        var env = new Dictionary<string, string?>
        {
            [Names.EnvironmentVariable] = environment == null ? null : environment.Trim().Length == 0 ? environment : Under(environment),
            ["HOME"] = Under("home"),
            ["XDG_DATA_HOME"] = null,
        };

        var location = PreferencesLocation.Resolve(
            Names,
            commandLine == null ? null : commandLine.Trim().Length == 0 ? commandLine : Under(commandLine),
            setting == null ? null : setting.Trim().Length == 0 ? setting : Under(setting),
            new Log(capture),
            k => env.GetValueOrDefault(k));

        Assert.Equal(expected, location.Source);
        // The default differs by platform, so the expected value is computed with the same lookup
        // that Resolve was given.
        var expectedPath = expectedName != null ? Under(expectedName) : PreferencesLocation.DefaultPath(Names, k => env.GetValueOrDefault(k));
        Assert.Equal(expectedPath, location.Path);
        // Resolve must write exactly one Info line; Single fails on none or on several.
        var line = Assert.Single(capture.Messages(LogLevel.Info));
        Assert.Contains(location.Path, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(PreferencesLocationSource.CommandLine, "--prefs")]
    [InlineData(PreferencesLocationSource.Environment, "ZARVO_PREFS_PATH")]
    [InlineData(PreferencesLocationSource.Setting, "setting")]
    [InlineData(PreferencesLocationSource.Default, "default")]
    public void The_log_says_which_setting_chose_the_file(PreferencesLocationSource source, string mentioned)
    {
        var capture = new CapturingLogSink();
        var path = Under("p.json");
        var env = new Dictionary<string, string?> { ["HOME"] = Root };
        // Only the source under test is filled in, so no other one can win and be named in the
        // log.
        if (source == PreferencesLocationSource.Environment)
        {
            env[Names.EnvironmentVariable] = path;
        }

        PreferencesLocation.Resolve(
            Names,
            source == PreferencesLocationSource.CommandLine ? path : null,
            source == PreferencesLocationSource.Setting ? path : null,
            new Log(capture),
            k => env.GetValueOrDefault(k));

        Assert.Contains(mentioned, Assert.Single(capture.Messages(LogLevel.Info)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_relative_path_is_made_absolute()
    {
        var location = PreferencesLocation.Resolve(Names, "rel/prefs.json", null, null, _ => null);

        Assert.True(Path.IsPathRooted(location.Path));
        Assert.EndsWith(Path.Combine("rel", "prefs.json"), location.Path, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/data", "/home/u", "/data/ZarvoDuel/preferences.json")]
    [InlineData(null, "/home/u", "/home/u/.local/share/ZarvoDuel/preferences.json")]
    [InlineData("", "/home/u", "/home/u/.local/share/ZarvoDuel/preferences.json")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/ZarvoDuel/preferences.json")]
    public void The_default_on_unix_is_the_xdg_data_home(string? xdgDataHome, string home, string expected)
    {
        // The XDG cases apply to neither Windows nor macOS, so there only the tail of the path is
        // checked, with a lookup that finds nothing.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            Assert.EndsWith(Path.Combine("ZarvoDuel", "preferences.json"), PreferencesLocation.DefaultPath(Names, _ => null), StringComparison.Ordinal);
            return;
        }

        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        // An unset, empty or relative XDG_DATA_HOME is ignored in favour of .local/share under
        // HOME; only the absolute /data is used as given.
        Assert.Equal(expected, PreferencesLocation.DefaultPath(Names, k => env.GetValueOrDefault(k)));
    }
}
