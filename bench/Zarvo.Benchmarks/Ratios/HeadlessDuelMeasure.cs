using System.Globalization;
using Zarvo.Game.Sandbox;
using Zarvo.App;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Preferences;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// The headless duel as the program composes it (a scripted player against the bot) against bare Jitter2 worlds, ten
/// seconds of game time each, in alternating rounds: the fair baseline is a copy of the game's own library bodies
/// (taken as the first fight begins, all awake, with the same thrown stone); the duel's bodies with fighters that fall
/// asleep, and the same awake, are kept beside it.
/// </summary>
internal static class HeadlessDuelMeasure
{
    private const double RoundSeconds = 10;

    // The script's first swipe comes at this frame.
    private const int FightScriptFirstFrame = 10;

    public static void Run(List<RatioRow> rows, List<string> notes, bool quick)
    {
        var rounds = quick ? 5 : 15;
        var folder = Directory.CreateTempSubdirectory("zarvo-ratio-");
        try
        {
            var options = new GameOptions { SceneName = DuelScene.Name, Headless = true, PreferencesPath = Path.Combine(folder.FullName, "prefs.json") };
            var log = new Log();
            var programHost = new HeadlessProgramHost();
            using var host = (HeadlessHost)programHost.Open(options, log);
            using var preferences = new FilePreferences(options.PreferencesPath!, log);
            using var composed = GameComposition.Compose(host, programHost, options, preferences);
            host.UseInput(FightScript.Build(60 * 60 * 120));
            // The game's bodies as a fight begins, before the script's first swipe, so every run copies the same
            // ones (a copy taken later caught a stone in flight in some runs and not in others).
            for (var i = 0; i < FightScriptFirstFrame; i++)
            {
                host.RunFrame();
            }

            using var copy = BareDuelWorld.CopyOf(host.Engine.Services.Get<PhysicsWorld>().Jitter);
            using var bare = new BareDuelWorld();
            using var awake = new BareDuelWorld(allowSleep: false);
            var awakeSpeed = new List<double>();
            var copySpeed = new List<double>();

            // Warm until the runtime has compiled the hot code at full optimisation (tiering waits on calls and time):
            // a few real seconds of each side, so neither is timed on its first, unoptimised code.
            var warmUntil = Stats.Now() + (long)(2.5 * System.Diagnostics.Stopwatch.Frequency);
            while (Stats.Now() < warmUntil)
            {
                host.RunSeconds(RoundSeconds);
                bare.RunSeconds(RoundSeconds);
                awake.RunSeconds(RoundSeconds);
                copy.RunSeconds(RoundSeconds);
            }

            var project = new List<double>();
            var baseline = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                var n = (int)Math.Round(RoundSeconds * 60);
                var t0 = Stats.Now();
                for (var i = 0; i < n; i++)
                {
                    host.RunFrame();
                }

                var t1 = Stats.Now();
                project.Add(RoundSeconds * 1000 / Stats.Ms(t0, t1));

                t0 = Stats.Now();
                bare.RunSeconds(RoundSeconds);
                baseline.Add(RoundSeconds * 1000 / Stats.Ms(t0, Stats.Now()));

                t0 = Stats.Now();
                awake.RunSeconds(RoundSeconds);
                awakeSpeed.Add(RoundSeconds * 1000 / Stats.Ms(t0, Stats.Now()));

                t0 = Stats.Now();
                copy.RunSeconds(RoundSeconds);
                copySpeed.Add(RoundSeconds * 1000 / Stats.Ms(t0, Stats.Now()));
            }

            var p = Stats.Median(project);
            var c = Stats.Median(copySpeed);
            rows.Add(new RatioRow(string.Create(CultureInfo.InvariantCulture, $"Headless duel vs a bare world of the game's own {copy.BodyCount} library bodies, simulated s per real s"), Times(p), Times(c), p / c, 0.85, true));
            var b = Stats.Median(baseline);
            rows.Add(new RatioRow("Headless duel vs the duel's bodies with sleeping fighters, simulated s per real s", Times(p), Times(b), p / b, 0.6, true));
            var a = Stats.Median(awakeSpeed);
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"Headless duel against the bare world with its bodies kept awake (the game's fighters never rest): {Times(p)} vs {Times(a)}, {p / a:0.00}×."));

            MinuteOfPlay.Run(rows, "headless fight", host, host.RunFrame);
            FightRebuild.Run(rows, "Headless fight", host, host.RunFrame);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string Times(double x) => x.ToString("N0", CultureInfo.InvariantCulture) + "×";
}
