using System.Globalization;

namespace Zarvo.App;

/// <summary>Parses the game's command line; a bad option or value is an error with a message, never a guess.</summary>
public static class CommandLine
{
    public const int MinSize = 64;
    public const int MaxSize = 8192;

    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "--width", "--height", "--headless", "--frames", "--input", "--screenshot", "--screenshot-frame", "--prefs", "--scene", "--log", "--lang", "--services", "--balance", "--balance-seed", "--look", "--help",
    };

    public const string Usage = """
        Usage: Zarvo.Game [options]

          --width W               window width in pixels (default 540)
          --height H              window height in pixels (default 960)
          --headless              run without a window (needs --frames)
          --frames N              run N frames, then exit
          --input FILE            play pointer and key events from a script file
                                  (lines like "30 press 270 800", "36 release", "90 key A down")
          --screenshot FILE.png   save the window's picture, then exit
          --screenshot-frame N    frame of the screenshot (default 60)
          --prefs PATH            preferences file (default: the user's data folder)
          --scene NAME            open this scene directly (default: boot into the main module)
          --lang LANGUAGE         language by name or code (default: the device's, else English)
          --log FILE              log file (default: zarvo.log next to the preferences)
          --services URL          reach every outside service at URL, e.g. the local
                                  services emulator (https, or http on this machine)
          --balance N             play every authored level N times per player strategy,
                                  headless, and print win rates and fight lengths
          --balance-seed S        with --balance: runs S to S+N-1 (default 0), so other
                                  seeds check a change against fights it was not tuned on
          --look SWITCHES         turn parts of the level's look on or off, e.g.
                                  "fog=off,grading=off,grayscale=on,vignette=off,shadows=off"
          --help                  show this help
        """;

    /// <summary>The options, or an error message saying what is wrong.</summary>
    public static (GameOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                return Fail($"unexpected argument '{arg}'");
            }

            string name;
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            if (!Known.Contains(name))
            {
                return Fail($"unknown option '{name}'");
            }

            if (!seen.Add(name))
            {
                return Fail($"{name} is given twice");
            }

            string? Value()
            {
                if (inline != null)
                {
                    return inline.Length == 0 ? null : inline;
                }

                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            var isFlag = name is "--headless" or "--help";
            if (isFlag && inline != null)
            {
                return Fail($"{name} takes no value");
            }

            string? value = isFlag ? null : Value();
            if (!isFlag && value == null)
            {
                return Fail($"{name} needs a value");
            }

            switch (name)
            {
                case "--help":
                    options = options with { ShowHelp = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--width":
                    if (!TryInt(value!, MinSize, MaxSize, out var w))
                    {
                        return Fail($"--width must be a whole number from {MinSize} to {MaxSize}, not '{value}'");
                    }

                    options = options with { Width = w, SizeGiven = true };
                    break;
                case "--height":
                    if (!TryInt(value!, MinSize, MaxSize, out var h))
                    {
                        return Fail($"--height must be a whole number from {MinSize} to {MaxSize}, not '{value}'");
                    }

                    options = options with { Height = h, SizeGiven = true };
                    break;
                case "--frames":
                    if (!TryInt(value!, 1, int.MaxValue, out var frames))
                    {
                        return Fail($"--frames must be a whole number of at least 1, not '{value}'");
                    }

                    options = options with { Frames = frames };
                    break;
                case "--screenshot-frame":
                    if (!TryInt(value!, 1, int.MaxValue, out var shotFrame))
                    {
                        return Fail($"--screenshot-frame must be a whole number of at least 1, not '{value}'");
                    }

                    options = options with { ScreenshotFrame = shotFrame };
                    break;
                case "--screenshot":
                    if (!value!.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return Fail($"--screenshot must name a .png file, not '{value}'");
                    }

                    options = options with { ScreenshotPath = value };
                    break;
                case "--input":
                    options = options with { InputScriptPath = value };
                    break;
                case "--prefs":
                    options = options with { PreferencesPath = value };
                    break;
                case "--scene":
                    options = options with { SceneName = value! };
                    break;
                case "--lang":
                    options = options with { Language = value! };
                    break;
                case "--log":
                    options = options with { LogPath = value };
                    break;
                case "--balance":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) || runs < 1 || runs > 1000)
                    {
                        return Fail($"--balance must be a whole number from 1 to 1000, not '{value}'");
                    }

                    options = options with { BalanceRuns = runs };
                    break;
                case "--balance-seed":
                    if (!TryInt(value!, 0, 1_000_000, out var seed))
                    {
                        return Fail($"--balance-seed must be a whole number from 0 to 1000000, not '{value}'");
                    }

                    options = options with { BalanceSeed = seed };
                    break;
                case "--look":
                    var look = Game.Content.LookOverrides.Parse(value!, out var lookProblem);
                    if (look == null)
                    {
                        return Fail($"--look: {lookProblem}");
                    }

                    options = options with { Look = look };
                    break;
                case "--services":
                    if (Zarvo.Analytics.Services.ServiceEndpoint.Parse(value, out var problem) == null)
                    {
                        return Fail($"--services: {problem}");
                    }

                    options = options with { ServicesUrl = value };
                    break;
                default:
                    return Fail($"unknown option '{name}'");
            }
        }

        if (options.ShowHelp)
        {
            return (options, null);
        }

        if (seen.Contains("--screenshot-frame") && options.ScreenshotPath == null)
        {
            return Fail("--screenshot-frame needs --screenshot");
        }

        if (options.Headless && options.ScreenshotPath != null)
        {
            return Fail("--screenshot needs a window; drop --headless");
        }

        if (seen.Contains("--balance-seed") && options.BalanceRuns == null)
        {
            return Fail("--balance-seed needs --balance N");
        }

        if (options.Headless && options.Frames == null)
        {
            return Fail("--headless needs --frames N");
        }

        if (options.ScreenshotPath != null && options.Frames is { } limit && limit < options.ScreenshotFrame)
        {
            return Fail($"--frames {limit} ends before the screenshot at frame {options.ScreenshotFrame}");
        }

        return (options, null);
    }

    private static (GameOptions?, string?) Fail(string message) => (null, message);

    private static bool TryInt(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
