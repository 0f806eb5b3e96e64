/*
 * Turns the argument list into one immutable-style options value, or into the first error met.
 * Parse walks the arguments left to right, finds each name in the option table, settles where its
 * value comes from, and hands that value to the table entry's delegate, which returns an updated
 * copy of the options or a message. Rules that span several options are checked only after the
 * whole list has been read, so the order of arguments doesn't matter to them. Results are pairs in
 * which exactly one side is set, and bad input comes back as a message instead of an exception.
 */
using System.Globalization;

namespace Zarvo.App;

/// <summary>Parses the game's command line; a bad option or value is an error with a message, never a guess.</summary>
/// <remarks>
/// Each option is declared once in <see cref="Options"/>: its name, its value's placeholder, its help and how its
/// value is read and checked. The usage text and the parser are both made from that table.
/// </remarks>
public static class CommandLine
{
    /// <summary>
    /// Both bounds are inclusive and shared by width and height: 64 and 8192 pass, 63 and 8193 are
    /// refused.
    /// </summary>
    public const int MinSize = 64;
    public const int MaxSize = 8192;

    /// <summary>One option: <see cref="Apply"/> reads the value (null for a flag) into the options, or says what is wrong with it.</summary>
    public sealed record Option(string Name, string? Value, string Help, Func<GameOptions, string?, (GameOptions? Options, string? Error)> Apply)
    {
        /// <summary>
        /// Parse relies on this to decide whether a value is required. Delegates of options with a
        /// placeholder use v! because Parse has already refused a null or empty value; a flag's
        /// delegate gets null.
        /// </summary>
        public bool IsFlag => Value == null;
    }

    /// <summary>Every option, in the order the usage lists them.</summary>
    public static IReadOnlyList<Option> Options { get; } = new Option[]
    {
        new("--width", "W", "window width in pixels (default 540)",
            (o, v) => Whole("--width", v!, MinSize, MaxSize, n => o with { Width = n, SizeGiven = true })),
        new("--height", "H", "window height in pixels (default 960)",
            (o, v) => Whole("--height", v!, MinSize, MaxSize, n => o with { Height = n, SizeGiven = true })),
        new("--headless", null, "run without a window (needs --frames)", (o, _) => (o with { Headless = true }, null)),
        new("--frames", "N", "run N frames, then exit",
            (o, v) => Whole("--frames", v!, 1, int.MaxValue, n => o with { Frames = n })),
        new("--input", "FILE", "play pointer and key events from a script file\n(lines like \"30 press 270 800\", \"36 release\", \"40 click 270 800\",\n\"90 key A down\", \"95 key A tap\")",
            (o, v) => (o with { InputScriptPath = v }, null)),
        new("--screenshot", "FILE.png", "save the window's picture, then exit",
            (o, v) => v!.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                ? (o with { ScreenshotPath = v }, null)
                : (null, $"--screenshot must name a .png file, not '{v}'")),
        new("--screenshot-frame", "N", $"frame of the screenshot (default {GameOptions.DefaultScreenshotFrame})",
            (o, v) => Whole("--screenshot-frame", v!, 1, int.MaxValue, n => o with { ScreenshotFrame = n })),
        new("--prefs", "PATH", "preferences file (default: the user's data folder)", (o, v) => (o with { PreferencesPath = v }, null)),
        new("--scene", "NAME", "open this scene directly (default: boot into the main module)", (o, v) => (o with { SceneName = v! }, null)),
        new("--lang", "LANGUAGE", "language by name or code (default: the device's, else English)", (o, v) => (o with { Language = v }, null)),
        new("--log", "FILE", "log file (default: zarvo.log next to the preferences)", (o, v) => (o with { LogPath = v }, null)),
        new("--services", "URL", "reach every outside service at URL, e.g. the local\nservices emulator (https, or http on this machine)",
            (o, v) => Analytics.Services.ServiceEndpoint.Parse(v, out var problem) == null
                ? (null, $"--services: {problem}")
                : (o with { ServicesUrl = v }, null)),
        new("--balance", "N", "play every authored level N times per player strategy,\nheadless, and print win rates and fight lengths",
            (o, v) => Whole("--balance", v!, 1, 1000, n => o with { BalanceRuns = n })),
        new("--balance-seed", "S", "with --balance: runs S to S+N-1 (default 0), so other\nseeds check a change against fights it was not tuned on",
            (o, v) => Whole("--balance-seed", v!, 0, 1_000_000, n => o with { BalanceSeed = n })),
        new("--report", "FILE.html", "with --balance: also write the table and a chart of win rate\nper level and strategy as a page",
            (o, v) => v!.EndsWith(".html", StringComparison.OrdinalIgnoreCase)
                ? (o with { BalanceReportPath = v }, null)
                : (null, $"--report must name a .html file, not '{v}'")),
        new("--look", "SWITCHES", "turn parts of the level's look on or off, e.g.\n\"fog=off,grading=off,grayscale=on,vignette=off,shadows=off\"",
            (o, v) => Game.Content.LookOverrides.Parse(v!, out var problem) is { } look
                ? (o with { Look = look }, null)
                : (null, $"--look: {problem}")),
        new("--replay", "FILE", "play a recorded fight again and check it ends as recorded\n(a departure names its first physics step); in the window\nSpace pauses, Right steps a frame, F plays faster, Esc ends",
            (o, v) => (o with { ReplayPath = v }, null)),
        new("--help", null, "show this help", (o, _) => (o with { ShowHelp = true }, null)),
    };

    /// <summary>
    /// Must stay below Options: static initializers run in textual order, and MakeUsage would find
    /// a null table if this ran first.
    /// </summary>
    public static string Usage { get; } = MakeUsage();

    /// <summary>The options, or an error message saying what is wrong.</summary>
    public static (GameOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        // Holds the names given so far, to refuse repeats and to let Combined tell an option that
        // was typed from one left at its default.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Bare words, single-dash arguments and a lone "--" all end here, since a value that
            // belongs to an option was already consumed with it.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                return Fail($"unexpected argument '{arg}'");
            }

            // Only the first '=' splits, so a value may contain more: "--look=fog=off" gives the
            // name "--look" and the value "fog=off". Without '=' the inline value stays null,
            // while "--prefs=" gives an empty one, and the two get different messages below.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq > 0 ? arg[..eq] : arg;
            var inline = eq > 0 ? arg[(eq + 1)..] : null;
            var option = Find(name);
            if (option == null)
            {
                return Fail($"unknown option '{name}'");
            }

            if (!seen.Add(name))
            {
                return Fail($"{name} is given twice");
            }

            string? value = null;
            if (option.IsFlag)
            {
                // Tests for null, not for empty, so "--headless=" is refused as well.
                if (inline != null)
                {
                    return Fail($"{name} takes no value");
                }
            }
            else
            {
                value = inline;
                // The next argument is taken as the value unless it starts with "--", so "--width
                // --headless" reports a missing value instead of swallowing the flag. A value that
                // itself starts with "--" has to be written with '='. The increment of i keeps the
                // loop from reading the value again as an option.
                if (value == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                }

                if (string.IsNullOrEmpty(value))
                {
                    // An empty value names nothing: "--prefs ''" must not quietly mean the default profile.
                    return Fail(value == null ? $"{name} needs a value" : $"{name} needs a value, not an empty one");
                }
            }

            var (applied, error) = option.Apply(options, value);
            if (applied == null)
            {
                return Fail(error!);
            }

            options = applied;
        }

        // Help skips the combined rules, so "--headless --help" works without --frames. Errors
        // found in the loop still win, wherever --help stands.
        if (options.ShowHelp)
        {
            return (options, null);
        }

        return Combined(options, seen) is { } problem ? Fail(problem) : (options, null);
    }

    /// <summary>
    /// Returns the first broken rule between options, or null when they fit together.
    /// </summary>
    private static string? Combined(GameOptions options, HashSet<string> seen)
    {
        // Asks the seen names because the frame number has a default, so its value can't show
        // whether the user typed it.
        if (seen.Contains("--screenshot-frame") && options.ScreenshotPath == null)
        {
            return "--screenshot-frame needs --screenshot";
        }

        if (options.Headless && options.ScreenshotPath != null)
        {
            return "--screenshot needs a window; drop --headless";
        }

        if (seen.Contains("--report") && options.BalanceRuns == null)
        {
            return "--report needs --balance N";
        }

        if (seen.Contains("--balance-seed") && options.BalanceRuns == null)
        {
            return "--balance-seed needs --balance N";
        }

        // A replay is exempt from the frame limit that a windowless run otherwise has to give.
        if (options.Headless && options.Frames == null && options.ReplayPath == null)
        {
            return "--headless needs --frames N";
        }

        // An equal limit passes: with the screenshot at frame 30, --frames 30 is accepted and
        // --frames 29 is refused.
        if (options.ScreenshotPath != null && options.Frames is { } limit && limit < options.ScreenshotFrame)
        {
            return $"--frames {limit} ends before the screenshot at frame {options.ScreenshotFrame}";
        }

        return null;
    }

    /// <summary>
    /// Names match exactly, case included, so "--Width" is unknown.
    /// </summary>
    private static Option? Find(string name)
    {
        foreach (var option in Options)
        {
            if (option.Name == name)
            {
                return option;
            }
        }

        return null;
    }

    private static string MakeUsage()
    {
        const int HelpColumn = 26;
        var text = new System.Text.StringBuilder("Usage: Zarvo.Game [options]\n\n");
        foreach (var option in Options)
        {
            var head = option.IsFlag ? option.Name : $"{option.Name} {option.Value}";
            var lines = option.Help.Split('\n');
            // Two spaces plus the head padded to 24 put the help at column 26, where continuation
            // lines are indented too. "--width W" has 9 characters and gets 15 spaces; a head of
            // 24 or more would run straight into its help text.
            text.Append("  ").Append(head.PadRight(HelpColumn - 2)).Append(lines[0]).Append('\n');
            foreach (var line in lines.Skip(1))
            {
                text.Append(' ', HelpColumn).Append(line).Append('\n');
            }
        }

        return text.ToString().TrimEnd('\n');
    }

    private static (GameOptions?, string?) Fail(string message) => (null, message);

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5", " 5" and "1,000" fail, as does a number
    /// too large for an int. The setter runs only once the range holds. A maximum of int.MaxValue
    /// counts as no upper limit in the message: "--frames 0" answers "of at least 1", while
    /// "--width 63" answers "from 64 to 8192".
    /// </summary>
    private static (GameOptions?, string?) Whole(string name, string value, int min, int max, Func<int, GameOptions> set)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
        {
            return (set(n), null);
        }

        var range = max == int.MaxValue ? $"of at least {min}" : $"from {min} to {max}";
        return (null, $"{name} must be a whole number {range}, not '{value}'");
    }
}
