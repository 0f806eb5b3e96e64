/*
 * Runs the game program in-process and checks what its command line shows to a user: the exit
 * code, stdout, stderr and the files left behind. Most tests go through the private Run helper,
 * which gives GameProgram.Run two fresh string writers and returns what they caught; a few call
 * CommandLine.Parse or GameProgram.WithWholePaths directly, where only the resulting options
 * matter. Tests that need files make a TempFolder, which is deleted with all its content when the
 * test ends. Runs meant to play frames are headless with a frame count, so they end by themselves.
 */
using Zarvo.App;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Game.Tests.App;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, so these tests and
/// PanelGalleryTests, which names the same collection, take turns within the process.
/// </summary>
[Collection(ProcessDefaults.Collection)]
public class CommandLineTests
{
    /// <summary>
    /// A line is split at each single space, so "--prefs " gives "--prefs" and an empty string,
    /// reported as an empty value, while "--width" alone has no value at all. In "--width --height
    /// 100" the second option is not taken as the value of the first, yet "-5" after --height is
    /// read as a value and fails the range. Without --screenshot-frame the picture is due at frame
    /// 60, which is why 59 frames are one too few.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("extra", "unexpected argument 'extra'")]
    [InlineData("--width", "--width needs a value")]
    [InlineData("--width --height 100", "--width needs a value")]
    [InlineData("--width abc", "--width must be a whole number from 64 to 8192, not 'abc'")]
    [InlineData("--width 10", "--width must be a whole number from 64 to 8192, not '10'")]
    [InlineData("--height 99999", "--height must be a whole number from 64 to 8192, not '99999'")]
    [InlineData("--height -5", "--height must be a whole number from 64 to 8192, not '-5'")]
    [InlineData("--width=", "--width needs a value")]
    [InlineData("--prefs ", "--prefs needs a value, not an empty one")]
    [InlineData("--log=", "--log needs a value, not an empty one")]
    [InlineData("--input ", "--input needs a value, not an empty one")]
    [InlineData("--width 300 --width 400", "--width is given twice")]
    [InlineData("--frames 0", "--frames must be a whole number of at least 1, not '0'")]
    [InlineData("--frames 1.5", "--frames must be a whole number of at least 1, not '1.5'")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless=yes --frames 3", "--headless takes no value")]
    [InlineData("--headless --frames 3 --screenshot a.png", "--screenshot needs a window; drop --headless")]
    [InlineData("--screenshot shot.jpg", "--screenshot must name a .png file, not 'shot.jpg'")]
    [InlineData("--screenshot-frame 5", "--screenshot-frame needs --screenshot")]
    [InlineData("--screenshot a.png --screenshot-frame x", "--screenshot-frame must be a whole number of at least 1, not 'x'")]
    [InlineData("--screenshot a.png --screenshot-frame 90 --frames 30", "--frames 30 ends before the screenshot at frame 90")]
    [InlineData("--screenshot a.png --screenshot-frame 31 --frames 30", "--frames 30 ends before the screenshot at frame 31")]
    [InlineData("--screenshot a.png --frames 59", "--frames 59 ends before the screenshot at frame 60")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--services http://services.example.com", "--services: 'http://services.example.com' must use https (plain http is only for this machine)")]
    [InlineData("--services nowhere", "--services: 'nowhere' is not an absolute address")]
    [InlineData("--balance-seed 3", "--balance-seed needs --balance N")]
    [InlineData("--balance 2 --balance-seed -1", "--balance-seed must be a whole number from 0 to 1000000, not '-1'")]
    [InlineData("--report balance.html", "--report needs --balance N")]
    [InlineData("--balance 2 --report balance.txt", "--report must name a .html file, not 'balance.txt'")]
    public void Bad_command_lines_exit_with_2_a_message_and_the_usage(string line, string message)
    {
        var (code, stdout, stderr) = Run(line.Split(' '));

        Assert.Equal(GameProgram.ExitUsage, code);
        Assert.Contains(message, stderr);
        Assert.Contains("Usage: Zarvo.Game", stderr);
        // After a bad command line the usage goes to stderr and stdout stays empty; --help is the
        // opposite case, with the usage on stdout and nothing on stderr.
        Assert.Equal(string.Empty, stdout);
    }

    // The main module needs the boot's loaded game: opened alone it drew an empty arena after injection errors.
    [Theory]
    [InlineData("Nowhere", "--scene 'Nowhere' is not a scene of this game (scenes: boot, duel, DuelModule, Demo, gallery)")]
    [InlineData("GameCoreModule", "--scene 'GameCoreModule' opens only from the boot, which loads what it needs; start without --scene (scenes: boot, duel, DuelModule, Demo, gallery)")]
    public void A_scene_that_does_not_open_by_itself_is_a_usage_error_naming_the_scenes(string scene, string message)
    {
        // The other options are valid, and --frames satisfies --headless, so the scene name is the
        // only thing left to be refused.
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--scene", scene);

        Assert.Equal(GameProgram.ExitUsage, code);
        Assert.Contains(message, stderr);
    }

    /// <summary>
    /// Gives one test row for each name in ProgramScenes.StartNames, so a scene added there is
    /// tested without a change here. MemberData needs this member to be public and static.
    /// </summary>
    public static TheoryData<string> OfferedScenes => new(ProgramScenes.StartNames);

    // The list a bad --scene prints is the promise: each scene in it opens alone, with no error in the log.
    [Theory]
    [MemberData(nameof(OfferedScenes))]
    public void Every_offered_scene_opens_by_itself(string scene)
    {
        using var dir = new TempFolder();
        var log = dir.PathOf("zarvo.log");

        // Preferences and log both go into the temporary folder, and the thirty frames give the
        // scene time to fail while it plays, not just while it loads.
        var (code, _, stderr) = Run("--headless", "--frames", "30", "--scene", scene, "--prefs", dir.PathOf("prefs.json"), "--log", log);

        // Comparing code and stderr as one pair makes a failing run show its error text beside the
        // exit code.
        Assert.Equal((GameProgram.ExitOk, string.Empty), (code, stderr));
        // An error logged during play need not change the exit code, so the log is searched too,
        // for lines that begin with the error level.
        Assert.DoesNotContain(File.ReadLines(log), l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    // Each path option names itself and the real cause, once, and the start stops before anything is written.
    // "{dir}" is a fresh folder holding a folder "folder", a file "file", a named pipe "fifo" and "big.input" (one byte too many).
    [SkippableTheory]
    [InlineData("--input|{dir}/folder", "--input '{dir}/folder': it is a folder, not a file")]
    [InlineData("--input|{dir}/fifo", "--input '{dir}/fifo': it is not a regular file but a named pipe")]
    [InlineData("--input|/dev/zero", "--input '/dev/zero': it is not a regular file but a device")]
    [InlineData("--input|{dir}/none.input", "--input '{dir}/none.input': there is no such file")]
    [InlineData("--input|{dir}/none/tap.input", "--input '{dir}/none/tap.input': there is no folder '{dir}/none'")]
    [InlineData("--input|{dir}/big.input", "--input '{dir}/big.input': it is 8388609 bytes, more than the 8388608 it may hold")]
    [InlineData("--prefs|{dir}/folder", "--prefs '{dir}/folder': it is a folder, not a file")]
    [InlineData("--prefs|{dir}/.", "--prefs '{dir}/.': it is a folder, not a file")]
    [InlineData("--prefs|{dir}/fifo", "--prefs '{dir}/fifo': it is not a regular file but a named pipe")]
    [InlineData("--prefs|{dir}/file/prefs.json", "--prefs '{dir}/file/prefs.json': '{dir}/file' is not a folder")]
    [InlineData("--prefs|/sys/prefs.json", "--prefs '/sys/prefs.json': the folder '/sys' cannot be written (permission denied)")]
    [InlineData("--prefs|/sys/zarvo/prefs.json", "--prefs '/sys/zarvo/prefs.json': the folder '/sys/zarvo' cannot be made (permission denied)")]
    [InlineData("--log|{dir}/folder", "--log '{dir}/folder': it is a folder, not a file")]
    [InlineData("--log|{dir}/fifo", "--log '{dir}/fifo': it is not a regular file but a named pipe")]
    [InlineData("--log|/sys/zarvo.log", "--log '/sys/zarvo.log': the folder '/sys' cannot be written (permission denied)")]
    [InlineData("--log|{dir}/file/zarvo.log", "--log '{dir}/file/zarvo.log': '{dir}/file' is not a folder")]
    public void A_path_option_that_cannot_be_used_names_the_option_and_the_cause_once(string line, string message)
    {
        // Must come before the set-up below, since MakeFifo starts a tool that other systems may
        // lack. The skip only works under SkippableTheory; a plain Theory would report it as a
        // failure.
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes, devices and /sys are Linux's");
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.PathOf("folder"));
        dir.Write("file", "x");
        MakeFifo(dir.PathOf("fifo"));
        // SetLength gives the file its size without writing the bytes: 8388608 + 1 = 8388609, the
        // number in the expected message. The block closes the file before the game looks at it.
        using (var big = File.Create(dir.PathOf("big.input")))
        {
            big.SetLength(GameProgram.MaxInputScriptBytes + 1);
        }

        var args = new List<string> { "--headless", "--frames", "1" };
        // The rows separate arguments with '|' and not with a space, so a temporary path that
        // contains a space stays one argument. The folder is filled in first, here and in the
        // expected message alike.
        args.AddRange(line.Replace("{dir}", dir.Path, StringComparison.Ordinal).Split('|'));
        // Rows about --input and --log get a usable preferences file, so that only the path under
        // test can stop the start. The --prefs rows bring their own, and a repeated option would
        // be an error in itself, as the row with two --width values shows.
        if (!line.StartsWith("--prefs", StringComparison.Ordinal))
        {
            args.AddRange(new[] { "--prefs", dir.PathOf("prefs.json") });
        }

        // Sorted, because the file system promises no order; the same listing is taken after the
        // run to show that nothing was added or removed at the top of the folder.
        var before = Directory.GetFileSystemEntries(dir.Path).Order().ToArray();
        var (code, stdout, stderr) = Run(args.ToArray());

        Assert.Equal(GameProgram.ExitUsage, code);
        // The whole of stderr is compared, not a part of it, so a usage text after the message or
        // a second mention of the cause would fail here.
        Assert.Equal($"Zarvo.Game: {message.Replace("{dir}", dir.Path, StringComparison.Ordinal)}", stderr.TrimEnd('\n'));
        Assert.Equal(string.Empty, stdout);
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.Path).Order().ToArray());
        // By default the log lies beside the preferences file. If "{dir}/." were taken as the
        // folder itself, "beside" would mean its parent, which the listing above does not cover.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(dir.Path)!, "zarvo.log")));
    }

    [Fact]
    public void An_input_script_with_a_byte_order_mark_reads_as_one_without()
    {
        using var dir = new TempFolder();
        var input = dir.PathOf("tap.input");
        // UTF8Encoding(true) makes WriteAllText put the byte order mark in front. Were it not
        // skipped by the reader, it would stick to the "3" of the first line, which would then not
        // be a whole number.
        File.WriteAllText(input, "3 press 270 600\n5 release\n", new System.Text.UTF8Encoding(true));

        var (code, _, stderr) = Run("--headless", "--frames", "6", "--input", input, "--prefs", dir.PathOf("prefs.json"));

        Assert.Equal((GameProgram.ExitOk, string.Empty), (code, stderr));
    }

    [Theory]
    [InlineData("10 press 1\n", "Input script line 1")]
    [InlineData("# fine\nabc release\n", "Input script line 2")]
    [InlineData("1 release\n2 key A sideways\n", "Input script line 2: '2 key A sideways': the key state 'sideways' is not 'down', 'up' or 'tap'")]
    [InlineData("5 release now\n", "Input script line 1: '5 release now': expected '<frame> release' (2 fields), got 3")]
    [InlineData("5 press 1 2 3\n", "expected '<frame> press X Y' (4 fields), got 5")]
    [InlineData("5 key A down extra\n", "expected '<frame> key NAME down|up|tap' (4 fields), got 5")]
    [InlineData("-3 release\n", "Input script line 1: '-3 release': the frame '-3' is not a whole number of 0 or more")]
    [InlineData("+3 release\n", "the frame '+3' is not a whole number of 0 or more")]
    [InlineData("5 press NaN 10\n", "the coordinate 'NaN' is not a finite number")]
    [InlineData("5 move 1 Infinity\n", "the coordinate 'Infinity' is not a finite number")]
    [InlineData("5 move 1 1e39\n", "the coordinate '1e39' is not a finite number")]
    [InlineData("5 key Nokey down\n", "unknown key 'Nokey'")]
    [InlineData("5 key 99 down\n", "unknown key '99'")]
    [InlineData("\n\n5\n", "Input script line 3: '5': expected a frame number and an event")]
    public void A_broken_input_script_is_a_usage_error_with_its_line(string script, string message)
    {
        using var dir = new TempFolder();
        var path = dir.Write("bad.input", script);

        var (code, _, stderr) = Run("--headless", "--frames", "1", "--input", path, "--log", dir.PathOf("z.log"));

        Assert.Equal(GameProgram.ExitUsage, code);
        Assert.Contains(message, stderr);
    }

    /// <summary>
    /// The exact wording is checked by the path theory, which is skipped outside Linux; this test
    /// holds the exit code and the option name on other systems too.
    /// </summary>
    [Fact]
    public void A_missing_input_script_is_a_usage_error()
    {
        using var dir = new TempFolder();
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--input", dir.PathOf("none.input"));

        Assert.Equal(GameProgram.ExitUsage, code);
        Assert.Contains("--input", stderr);
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var (code, stdout, stderr) = Run("--help");

        Assert.Equal(GameProgram.ExitOk, code);
        Assert.Contains("--screenshot-frame N", stdout);
        Assert.Equal(string.Empty, stderr);
    }

    /// <summary>
    /// These rows are the allowed side of the limit whose refused side is in the first theory: a
    /// picture at frame 30 fits a run of 30 frames, one at 31 does not. With no --screenshot-frame
    /// the picture is due at frame 60, so 60 frames are just enough.
    /// </summary>
    [Theory]
    [InlineData("--screenshot a.png --screenshot-frame 30 --frames 30", 30, 30)]
    [InlineData("--screenshot a.png --screenshot-frame 1 --frames 1", 1, 1)]
    [InlineData("--screenshot a.png --frames 60", 60, 60)]
    [InlineData("--screenshot a.png --screenshot-frame 30 --frames 31", 31, 30)]
    public void A_screenshot_may_be_taken_in_the_last_frame_of_the_run(string line, long frames, long shot)
    {
        // The renderer writes the picture inside the frame it is asked for, so the run may end right after it.
        var (options, error) = CommandLine.Parse(line.Split(' '));

        // Parse returns either options or an error, so this check comes first and lets the lines
        // below read the options without a null test.
        Assert.Null(error);
        Assert.Equal(frames, options!.Frames);
        Assert.Equal(shot, options.ScreenshotFrame);
    }

    [Fact]
    public void Good_options_are_read_in_both_spellings()
    {
        // Mixes "--name=value" with "--name value". The ending ".PNG" shows that the check for a
        // .png file ignores case, and the plain http address passes because it is the loopback
        // one. Nothing creates in.txt: Parse does not report a missing file, while GameProgram.Run
        // does.
        var (options, error) = CommandLine.Parse(new[] { "--width=720", "--height", "1280", "--screenshot", "out/s.PNG", "--screenshot-frame", "12", "--prefs", "/tmp/p/prefs.json", "--input", "in.txt", "--services=http://127.0.0.1:5080" });

        Assert.Null(error);
        Assert.Equal("http://127.0.0.1:5080", options!.ServicesUrl);
        Assert.Equal(720, options!.Width);
        Assert.Equal(1280, options.Height);
        Assert.Equal("out/s.PNG", options.ScreenshotPath);
        Assert.Equal(12, options.ScreenshotFrame);
        Assert.Equal("in.txt", options.InputScriptPath);
        Assert.Equal(GameScenes.DefaultScene, options.SceneName);
        Assert.False(options.Headless);
    }

    [Fact]
    public void Defaults_open_a_portrait_window_and_log_next_to_the_preferences()
    {
        var (plain, _) = CommandLine.Parse(Array.Empty<string>());
        var (withPrefs, _) = CommandLine.Parse(new[] { "--prefs", "/tmp/zarvo-data/prefs.json" });

        Assert.Equal((540, 960), (plain!.Width, plain.Height));
        // The default folder depends on the machine, so only the rule is checked: both files share
        // one folder.
        Assert.Equal(Path.GetDirectoryName(plain.EffectivePreferencesPath), Path.GetDirectoryName(plain.EffectiveLogPath));
        // The folder is taken from --prefs and the file name is the default one:
        // /tmp/zarvo-data/prefs.json leads to /tmp/zarvo-data/zarvo.log.
        Assert.Equal("/tmp/zarvo-data/zarvo.log", withPrefs!.EffectiveLogPath);
    }

    [Fact]
    public void A_headless_run_plays_its_frames_and_always_writes_the_log()
    {
        using var dir = new TempFolder();
        var input = dir.Write("tap.input", "3 press 270 600\n5 release\n");
        // The folder "logs" does not exist yet, so the run has to create it before it can write
        // the log.
        var log = dir.PathOf("logs/run.log");

        // A test never touches the player's own preferences.
        var (code, _, _) = Run("--headless", "--frames", "8", "--input", input, "--log", log, "--prefs", dir.PathOf("prefs.json"));

        Assert.Equal(GameProgram.ExitOk, code);
        var text = File.ReadAllText(log);
        Assert.Contains("Ran 8 frames headless.", text);
        Assert.Contains("Exiting with code 0.", text);
    }

    [Fact]
    public void A_second_game_on_the_same_profile_says_so_exits_and_leaves_the_first_ones_log_alone()
    {
        using var dir = new TempFolder();
        var prefs = dir.PathOf("prefs.json");
        // This is where a run with these preferences and no --log would write, so any change to
        // the text would come from the second game.
        var log = dir.Write("zarvo.log", "the first game's log\n");
        // Opening the preferences claims the profile, here within the same process, until the
        // object is disposed. It is declared after the folder and so disposed before it, which
        // releases the profile before its files are deleted.
        using var first = new FilePreferences(prefs, new Log());

        var (code, _, stderr) = Run("--headless", "--frames", "3", "--prefs", prefs);

        // The command line itself is right, so the result is the general failure code and the
        // usage is not printed.
        Assert.Equal(GameProgram.ExitFailure, code);
        Assert.Equal($"Zarvo.Game: The game is already running with the profile {prefs}. Close the other window first, or start this one with its own file: --prefs <other file>.", stderr.Trim());
        Assert.DoesNotContain("Usage", stderr);
        Assert.Equal("the first game's log\n", File.ReadAllText(log));
        // A start moves the earlier log to ".1", so this file would show that the log had been
        // moved before the profile was found to be taken.
        Assert.False(File.Exists(log + ".1"));
    }

    [Fact]
    public void Each_start_keeps_the_logs_of_earlier_runs()
    {
        using var dir = new TempFolder();
        var log = dir.PathOf("run.log");
        // The frame count marks the run: after the third start run.log tells of 3 frames,
        // run.log.1 of 2 and run.log.2 of 1, as each start shifts the older logs up by one.
        for (var run = 1; run <= 3; run++)
        {
            Assert.Equal(GameProgram.ExitOk, Run("--headless", "--frames", $"{run}", "--log", log, "--prefs", dir.PathOf("prefs.json")).Code);
        }

        Assert.Contains("Ran 3 frames headless.", File.ReadAllText(log));
        Assert.Contains("Ran 2 frames headless.", File.ReadAllText(log + ".1"));
        Assert.Contains("Ran 1 frames headless.", File.ReadAllText(log + ".2"));
    }

    // Without a display the message reached the console twice: once through the log, once on stderr.
    [Fact]
    public void A_host_that_cannot_open_is_reported_once_on_the_console_and_kept_in_the_log()
    {
        using var dir = new TempFolder();
        var log = dir.PathOf("zarvo.log");
        // Tests of other collections may write to the console meanwhile: the shared writer is a synchronized one.
        var console = new StringWriter();
        var shared = TextWriter.Synchronized(console);
        // The console writers belong to the whole process, so they are kept here and put back in
        // the finally block; otherwise later tests would go on writing into this test's buffer.
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(shared);
        Console.SetError(shared);
        int code;
        var stderr = new StringWriter();
        try
        {
            // Without --headless the program needs a window, and the host passed in refuses to
            // open one. The console is swapped because the log may write there directly, past the
            // writers given to Run.
            code = GameProgram.Run(new[] { "--frames", "3", "--prefs", dir.PathOf("prefs.json"), "--log", log }, new StringWriter(), stderr, new UnavailableHost());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        // Counts lines that hold the message, so a prefix such as a log level does not matter.
        static int Count(string text) => text.Split('\n').Count(l => l.Contains(UnavailableHost.Message, StringComparison.Ordinal));
        Assert.Equal(GameProgram.ExitFailure, code);
        // The sum is checked, not each part: the message may arrive through the console or through
        // the given stderr, but not through both.
        Assert.Equal(1, Count(console.ToString()) + Count(stderr.ToString()));
        Assert.Equal(1, Count(File.ReadAllText(log)));
    }

    /// <summary>
    /// The first row leaves the log out, so its path has to come from the preferences folder; the
    /// second gives each path as a relative one.
    /// </summary>
    [Theory]
    [InlineData("profile/prefs.json", null, null)]
    [InlineData("profile/prefs.json", "logs/zarvo.log", "shots/menu.png")]
    public void The_paths_the_game_is_composed_with_are_whole_and_name_the_same_files(string prefs, string? log, string? screenshot)
    {
        // The window opens from a folder of its own while the game is composed beside it: nothing may resolve later.
        var given = new GameOptions { PreferencesPath = prefs, LogPath = log, ScreenshotPath = screenshot };
        var whole = GameProgram.WithWholePaths(given);

        Assert.True(Path.IsPathRooted(whole.PreferencesPath));
        Assert.True(Path.IsPathRooted(whole.LogPath));
        Assert.Equal(given.EffectivePreferencesPath, whole.EffectivePreferencesPath);
        Assert.Equal(given.DataFolder, whole.DataFolder);
        // The log path of the given options may still be relative, so it is made whole here before
        // the comparison. A missing screenshot path must stay null and not turn into the current
        // folder.
        Assert.Equal(Path.GetFullPath(given.EffectiveLogPath), whole.EffectiveLogPath);
        Assert.Equal(screenshot == null ? null : Path.GetFullPath(screenshot), whole.ScreenshotPath);
    }

    /// <summary>
    /// A host whose Open fails as it would without a display. The other two methods throw a
    /// different exception, so a program that went on after the failed Open would not pass with the
    /// expected message.
    /// </summary>
    private sealed class UnavailableHost : IProgramHost
    {
        public const string Message = "No display to open the window on (a test host).";

        public GameHost Open(GameOptions options, ILog log) => throw new HostUnavailableException(Message);

        public void OpenAudioDevice(GameHost host) => throw new InvalidOperationException("never opened");

        public int Run(GameHost host, GameOptions options, Platform.Preferences.FilePreferences preferences, ILog log) => throw new InvalidOperationException("never opened");
    }

    /// <summary>
    /// Makes a named pipe with the mkfifo tool and waits for it to finish. The exit code is checked
    /// so that a failure shows here and not later as a "no such file" message.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { path });
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Leaves the choice of host to the program, unlike the test that passes its own. The writers
    /// are new for each call, so the output of several runs in one test does not mix.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = GameProgram.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// A folder under the system's temporary path with a new GUID in its name, so tests running at
    /// the same time do not meet. Its Path property hides System.IO.Path inside the class, hence
    /// the full names.
    /// </summary>
    private sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zarvo-cli-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public string PathOf(string name) => System.IO.Path.Combine(Path, name);

        /// <summary>
        /// Returns the full path, ready to be used as an argument. It does not create folders, so
        /// the name must lie in one that exists.
        /// </summary>
        public string Write(string name, string text)
        {
            var p = PathOf(name);
            File.WriteAllText(p, text);
            return p;
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
