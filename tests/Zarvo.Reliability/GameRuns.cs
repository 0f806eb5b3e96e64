using System.Text;
using Zarvo.App;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Reliability;

/// <summary>One whole program run without a window, in this process, with its console, log and data folder kept.</summary>
internal sealed class GameRun
{
    private GameRun(int exitCode, string console, string log, string folder)
    {
        ExitCode = exitCode;
        Console = console;
        Log = log;
        Folder = folder;
    }

    public int ExitCode { get; }

    public string Console { get; }

    public string Log { get; }

    public string Folder { get; }

    /// <summary>The frame the boot finished on, or null when it never did.</summary>
    public int? BootFrame
    {
        get
        {
            var at = Log.IndexOf("]: loading complete", StringComparison.Ordinal);
            if (at < 0)
            {
                return null;
            }

            var start = Log.LastIndexOf("[frame ", at, StringComparison.Ordinal) + 7;
            return int.Parse(Log.AsSpan(start, at - start), System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public IEnumerable<string> Lines(string fragment) => Log.Split('\n').Where(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Every text the run left in its data folder (preferences, their generations, queues, logs).</summary>
    public IEnumerable<(string Path, string Text)> Files() =>
        Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories).Select(p => (p, File.ReadAllText(p)));

    /// <summary>
    /// The program's own composition without a window (as <c>--headless --frames N</c> runs it: console and file log,
    /// the profile's store, the boot), <paramref name="eachFrame"/> called after every frame with the root container
    /// and the frame number, then quit as the window's close does.
    /// </summary>
    public static GameRun Start(string folder, int frames, string? servicesUrl, Action<DiContainer, int>? eachFrame = null)
    {
        Directory.CreateDirectory(folder);
        var logPath = Path.Combine(folder, "zarvo.log");
        var options = new GameOptions { Headless = true, Frames = frames, PreferencesPath = Path.Combine(folder, "preferences.json"), LogPath = logPath, ServicesUrl = servicesUrl };
        var console = new StringWriter();
        var before = System.Console.Out;
        var beforeError = System.Console.Error;
        System.Console.SetOut(console);
        System.Console.SetError(console);
        var code = GameProgram.ExitOk;
        try
        {
            using var file = new FileLogSink(logPath);
            var log = new Log(new ConsoleLogSink(), file);
            using var preferences = new FilePreferences(options.PreferencesPath, log);
            var programHost = new HeadlessProgramHost();
            using var host = (HeadlessHost)programHost.Open(options, log);
            using (GameComposition.Compose(host, programHost, options, preferences))
            {
                var root = (DiContainer)host.Engine.ObjectInjector()!;
                for (var f = 0; f < frames; f++)
                {
                    host.RunFrame();
                    eachFrame?.Invoke(root, f);
                }

                host.Engine.Application.RaiseQuit();
            }
        }
#pragma warning disable CA1031 // a run that breaks is a figure, not the end of the suite
        catch (Exception e)
#pragma warning restore CA1031
        {
            console.WriteLine($"the run failed: {e}");
            code = GameProgram.ExitFailure;
        }
        finally
        {
            System.Console.SetOut(before);
            System.Console.SetError(beforeError);
        }

        return new GameRun(code, console.ToString(), File.ReadAllText(logPath, Encoding.UTF8), folder);
    }
}
