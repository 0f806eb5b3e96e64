using System.Globalization;
using System.Numerics;
using System.Text;
using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.GameCore;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;

namespace Zarvo.Hosting;

/// <summary>
/// Plays every authored sub-level headless, N times per player strategy, on the real fight code, and prints per level
/// and strategy the win rate, the flawless rate (won without losing a hit point), and the median and longest fight.
/// A fight that reaches <see cref="Level.MaxFightSeconds"/> ends as the player's loss and is counted and logged.
/// </summary>
public static class BalanceRun
{
    public const float FrameTime = 1f / 60f;

    /// <summary>What the scripted player does: nothing, one button again and again, or a mixed player.</summary>
    public enum Strategy
    {
        Idle,
        TapSpam,
        BlockSpam,
        DodgeSpam,
        HoldAndThrow,
        Mixed,

        /// <summary>A player who watches: blocks a stone coming at it, otherwise summons and throws full-size stones.</summary>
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
    public static FightResult Fight(FightLevelConfig config, Strategy strategy, int run)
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
        while (!fight.IsOver && frames < cap)
        {
            if (strategy == Strategy.Watchful && frames >= next - 60 && Incoming(fight))
            {
                // The throw in hand is dropped for the block; the touch script starts over after it.
                host.Input.ReleaseAt(host.Engine.Time.FrameCount + 1);
                host.Input.Drag(new Vector2(270, 528), new Vector2(281, 288), 6, host.Engine.Time.FrameCount + 2);
                next = frames + 50;
            }
            else if (frames == next)
            {
                next = frames + Act(host, strategy, step++);
            }

            host.RunFrame();
            frames++;
        }

        var capped = !fight.IsOver;
        var won = !capped && fight.PlayerWon;
        return new FightResult(won, won && fight.PlayerFighter.Hp == fight.PlayerFighter.MaxHp, capped, frames * FrameTime, fight.PlayerFighter.Hp, fight.BotFighter.Hp);
    }

    /// <summary>Runs the table and writes it; the exit code is 0.</summary>
    public static int Run(int runs, string contentRoot, TextWriter output, ILog log)
    {
        var levels = AuthoredLevels(contentRoot, log);
        var jobs = levels.SelectMany(l => Strategies.SelectMany(s => Enumerable.Range(0, runs).Select(r => (l.Number, l.Id, l.Config, Strategy: s, Run: r)))).ToList();
        var results = new FightResult[jobs.Count];

        // Every fight has an engine of its own; a few at a time, the machine is shared.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, i =>
            results[i] = Fight(jobs[i].Config, jobs[i].Strategy, jobs[i].Run));

        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Balance: {runs} fight(s) per level and strategy; cap {Level.MaxFightSeconds} s (a capped fight is a loss)");
        text.AppendLine(CultureInfo.InvariantCulture, $"{"level",-12} {"strategy",-13} {"win",5} {"flawless",9} {"median s",9} {"longest s",10} {"capped",7}");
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

            text.AppendLine(CultureInfo.InvariantCulture, $"{group.Key.Id,-12} {group.Key.Strategy,-13} {Percent(rs.Count(r => r.Won), rs.Count),5} {Percent(rs.Count(r => r.Flawless), rs.Count),9} {median,9:0.0} {lengths[^1],10:0.0} {capped,7}");
        }

        output.Write(text.ToString());
        return 0;
    }

    private static string Percent(int part, int whole) => (100 * part / Math.Max(1, whole)).ToString(CultureInfo.InvariantCulture) + "%";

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
                input.PressAt(frame, At(0.5f, 0.5f));
                input.ReleaseAt(frame + 60);
                return 70;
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

    /// <summary>An opponent's stone in flight, closing on the player and near enough to block.</summary>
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

            var toPlayer = player - stone.Transform.Position;
            if (toPlayer.Length() < 9f && Vector3.Dot(body.Velocity, toPlayer) > 0f)
            {
                return true;
            }
        }

        return false;
    }

    public readonly record struct FightResult(bool Won, bool Flawless, bool Capped, float Seconds, int PlayerHp, int OpponentHp);
}
