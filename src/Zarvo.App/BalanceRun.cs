using System.Globalization;
using System.Numerics;
using System.Text;
using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.GameCore;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;

namespace Zarvo.App;

/// <summary>
/// Plays every authored sub-level headless, N times per player strategy, on the real fight code, and prints per level
/// and strategy the win rate, the flawless rate (won without losing a hit point), and the median and longest fight.
/// A fight that reaches <see cref="Level.MaxFightSeconds"/> ends as the player's loss and is counted and logged.
/// </summary>
public static class BalanceRun
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames the watchful player waits after letting a stone go before its next press, and after a touch before it blocks.</summary>
    private const int WatchfulRest = 10;

    /// <summary>Frames it holds a press at most; a stone grows to full size well within this unless a hit or a block drops it.</summary>
    private const int WatchfulLongestHold = 150;

    /// <summary>Seconds ahead the watchful player judges a stone's path, and how near the player (units) it must pass.</summary>
    private const float WatchfulLookAhead = 1f;

    private const float WatchfulReach = 1.3f;

    /// <summary>What the scripted player does: nothing, one button again and again, or a mixed player.</summary>
    public enum Strategy
    {
        Idle,
        TapSpam,
        BlockSpam,
        DodgeSpam,
        HoldAndThrow,
        Mixed,

        /// <summary>
        /// A player who watches: blocks a stone coming at it, otherwise summons a stone, holds it until it is full size
        /// and throws it when the opponent is open (neither blocking nor summoning).
        /// </summary>
        Watchful,
    }

    public static IReadOnlyList<Strategy> Strategies { get; } = Enum.GetValues<Strategy>();

    public static IReadOnlyList<Strategy> SingleButton { get; } = new[] { Strategy.Idle, Strategy.TapSpam, Strategy.BlockSpam, Strategy.DodgeSpam, Strategy.HoldAndThrow };

    /// <summary>The authored sub-levels in play order, each with its level's number.</summary>
    public static IReadOnlyList<(int Number, string Id, FightLevelConfig Config)> AuthoredLevels(string contentRoot, ILog log)
    {
        var catalogue = GameComposition.LoadCatalogue(contentRoot, log);
        var levels = catalogue.LoadConfigNow<LevelsConfig>("Configs/GameCore/LevelsConfig");
        var table = catalogue.LoadConfigNow<LevelsConfigAddressable>("Configs/GameCore/LevelsConfigAddressable");
        levels.Attach(table, log, null);
        var list = new List<(int, string, FightLevelConfig)>();
        for (var i = 0; i < levels.Levels.Count; i++)
        {
            foreach (var id in levels.Levels[i].SubLevels)
            {
                var key = table.GetLevel(id);
                if (key != null && catalogue.TryFind(key, out _))
                {
                    list.Add((i + 1, id, catalogue.LoadConfigNow<FightLevelConfig>(key)));
                }
            }
        }

        return list;
    }

    /// <summary>One fight: the player's strategy against the level's opponent, with the run index shifting the script and the generator.</summary>
    public static FightResult Fight(FightLevelConfig config, Strategy strategy, int run) => Fight(config, strategy, run, null);

    /// <summary>One fight, with <paramref name="eachFrame"/> shown the fight before every frame it plays.</summary>
    internal static FightResult Fight(FightLevelConfig config, Strategy strategy, int run, Action<DuelLevel>? eachFrame)
    {
        var log = new Log();
        using var host = new HeadlessHost(log, FrameTime);
        var engine = host.Engine;
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        engine.Random.InitState(1000 + run);
        ArenaBuilder.Build(engine.Scenes.ActiveScene);
        var fight = DuelLevel.Build(engine.Scenes.ActiveScene.CreateObject("Level"), config);
        host.RunFrames(2);
        fight.SetControllersEnabled(true);
        var frames = 0;
        var cap = (int)(Level.MaxFightSeconds / FrameTime);
        var next = 5 + (run * 7 % 23);
        var step = 0;

        // The frame the watchful player's current press began, or -1 while it holds none.
        var holding = -1;

        // The frame of its last press or block swipe: it looks for incoming stones again only a little later.
        var touched = -WatchfulRest;

        // Frames since a stone last came at it or the opponent last blocked or summoned (a stone just thrown is not yet seen flying).
        var clear = 0;
        while (!fight.IsOver && frames < cap)
        {
            var full = fight.PlayerFighter.Stone is { IsBonusDamage: true };
            var incoming = strategy == Strategy.Watchful && Incoming(fight);
            clear = incoming || !Open(fight.BotFighter) ? 0 : clear + 1;
            if (incoming && !full && frames - touched >= WatchfulRest)
            {
                // The throw in hand is dropped for the block; the touch script starts over after it. The swipe is
                // left to finish before the player looks again.
                host.Input.ReleaseAt(host.Engine.Time.FrameCount + 1);
                host.Input.Drag(new Vector2(270, 528), new Vector2(281, 288), 6, host.Engine.Time.FrameCount + 2);
                holding = -1;
                touched = frames;
                next = frames + 50;
            }
            else if (holding >= 0 && ((full && clear >= WatchfulRest) || frames - holding >= WatchfulLongestHold))
            {
                // The watchful player lets a stone go once it has grown to full size (two hit points, and it survives a
                // clash), when for a moment no stone has come at it and the opponent has neither blocked nor summoned; meanwhile
                // the full stone held up shields it.
                host.Input.ReleaseAt(host.Engine.Time.FrameCount + 1);
                holding = -1;
                next = frames + WatchfulRest;
            }
            else if (frames == next)
            {
                next = frames + Act(host, strategy, step++);
                holding = strategy == Strategy.Watchful ? frames : -1;
                touched = frames;
            }

            eachFrame?.Invoke(fight);
            host.RunFrame();
            frames++;
        }

        var capped = !fight.IsOver;
        var won = !capped && fight.PlayerWon;
        return new FightResult(won, won && fight.PlayerFighter.Hp == fight.PlayerFighter.MaxHp, capped, frames * FrameTime, fight.PlayerFighter.Hp, fight.BotFighter.Hp);
    }

    /// <summary>
    /// Runs the table over runs <paramref name="seed"/> to <paramref name="seed"/> + <paramref name="runs"/> - 1 and writes it;
    /// with <paramref name="reportPath"/> also as a page with a chart of win rate per level and strategy. The exit code is 0
    /// (1 when the page cannot be written).
    /// </summary>
    public static int Run(int runs, int seed, string contentRoot, TextWriter output, ILog log, string? reportPath = null)
    {
        var levels = AuthoredLevels(contentRoot, log);
        var jobs = levels.SelectMany(l => Strategies.SelectMany(s => Enumerable.Range(seed, runs).Select(r => (l.Number, l.Id, l.Config, Strategy: s, Run: r)))).ToList();
        var results = new FightResult[jobs.Count];

        // Every fight has an engine of its own; a few at a time, the machine is shared.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, i =>
            results[i] = Fight(jobs[i].Config, jobs[i].Strategy, jobs[i].Run));

        var text = new StringBuilder();
        var runsText = seed == 0 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $" (runs {seed} to {seed + runs - 1})");
        var title = string.Create(CultureInfo.InvariantCulture, $"Balance: {runs} fight(s) per level and strategy{runsText}; cap {Level.MaxFightSeconds} s (a capped fight is a loss)");
        text.AppendLine(title);
        text.AppendLine(CultureInfo.InvariantCulture, $"{"level",-12} {"strategy",-13} {"win",5} {"flawless",9} {"median s",9} {"longest s",10} {"capped",7}");
        var rows = new List<BalanceRow>();
        foreach (var group in jobs.Select((j, i) => (j, r: results[i])).GroupBy(p => (p.j.Number, p.j.Id, p.j.Strategy)))
        {
            var rs = group.Select(p => p.r).ToList();
            var lengths = rs.Select(r => r.Seconds).OrderBy(x => x).ToList();
            var median = lengths.Count % 2 == 1 ? lengths[lengths.Count / 2] : (lengths[(lengths.Count / 2) - 1] + lengths[lengths.Count / 2]) / 2f;
            var capped = rs.Count(r => r.Capped);
            if (capped > 0)
            {
                log.Warning($"Balance: {group.Key.Id} with {group.Key.Strategy}: {capped} fight(s) reached the cap of {Level.MaxFightSeconds} s and ended as losses.");
            }

            var row = new BalanceRow(group.Key.Number, group.Key.Id, group.Key.Strategy, rs.Count, rs.Count(r => r.Won), rs.Count(r => r.Flawless), median, lengths[^1], capped);
            rows.Add(row);
            text.AppendLine(CultureInfo.InvariantCulture, $"{row.Id,-12} {row.Strategy,-13} {BalanceReport.Percent(row.Wins, row.Fights),5} {BalanceReport.Percent(row.Flawless, row.Fights),9} {median,9:0.0} {lengths[^1],10:0.0} {capped,7}");
        }

        output.Write(text.ToString());
        if (reportPath != null)
        {
            try
            {
                File.WriteAllText(reportPath, BalanceReport.Html(title, rows));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Balance: the report could not be written to {Path.GetFullPath(reportPath)} ({e.Message}); the table above is complete.");
                return 1;
            }

            log.Info($"Balance: report written to {Path.GetFullPath(reportPath)}");
        }

        return 0;
    }

    /// <summary>Schedules the strategy's next touch from next frame on; returns the frames until the one after.</summary>
    private static int Act(HeadlessHost host, Strategy strategy, int step)
    {
        var input = host.Input;
        var frame = host.Engine.Time.FrameCount + 1;
        Vector2 At(float x, float y) => new(x * 540f, (1f - y) * 960f);
        switch (strategy)
        {
            case Strategy.TapSpam:
                input.PressAt(frame, At(0.5f, 0.5f));
                input.ReleaseAt(frame + 2);
                return 30;
            case Strategy.BlockSpam:
                input.Drag(At(0.5f, 0.45f), At(0.52f, 0.7f), 6, frame);
                return 60;
            case Strategy.DodgeSpam:
                var dx = step % 2 == 0 ? 0.25f : -0.25f;
                input.Drag(At(0.5f, 0.5f), At(0.5f + dx, 0.5f), 6, frame);
                return 60;
            case Strategy.HoldAndThrow:
                input.PressAt(frame, At(0.5f, 0.5f));
                input.ReleaseAt(frame + 80);
                return 95;
            case Strategy.Watchful:
                // Released by the fight loop once the stone is full.
                input.PressAt(frame, At(0.5f, 0.5f));
                return WatchfulLongestHold + WatchfulRest + 1;
            case Strategy.Mixed:
                // Summon and throw, then a block, then a dodge: what a player who uses every button might do.
                switch (step % 3)
                {
                    case 0:
                        input.PressAt(frame, At(0.5f, 0.5f));
                        input.ReleaseAt(frame + 70);
                        return 80;
                    case 1:
                        input.Drag(At(0.5f, 0.45f), At(0.52f, 0.7f), 6, frame);
                        return 50;
                    default:
                        input.Drag(At(0.5f, 0.5f), At(step % 2 == 0 ? 0.75f : 0.25f, 0.5f), 6, frame);
                        return 40;
                }

            default:
                return 60;
        }
    }

    /// <summary>The opponent neither blocks nor summons (a summoned stone is thrown soon and would meet a throw now).</summary>
    private static bool Open(Fighter opponent) => opponent.BlockStone == null && opponent.Stone == null;

    /// <summary>A stone in flight whose path passes the player within reach soon: one worth a block.</summary>
    private static bool Incoming(DuelLevel fight)
    {
        var player = fight.PlayerFighter.Transform.Position;
        if (fight.PlayerFighter.BlockStone != null)
        {
            return false;
        }

        foreach (var stone in fight.Root.Scene.FindAll<Stone>())
        {
            var body = stone.GetComponent<Platform.Physics.Rigidbody>();
            if (body == null || body.IsKinematic || stone == fight.PlayerFighter.Stone)
            {
                continue;
            }

            // On the ground plane: where along its straight path the stone passes the player, and how close.
            var toPlayer = player - stone.Transform.Position;
            var offset = new Vector2(toPlayer.X, toPlayer.Z);
            var velocity = new Vector2(body.Velocity.X, body.Velocity.Z);
            var speedSquared = velocity.LengthSquared();
            if (offset.Length() >= 9f || speedSquared < 0.01f)
            {
                continue;
            }

            var seconds = Vector2.Dot(offset, velocity) / speedSquared;
            if (seconds > 0f && seconds <= WatchfulLookAhead && (offset - (velocity * seconds)).Length() <= WatchfulReach)
            {
                return true;
            }
        }

        return false;
    }

    public readonly record struct FightResult(bool Won, bool Flawless, bool Capped, float Seconds, int PlayerHp, int OpponentHp);
}
