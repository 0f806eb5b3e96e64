using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Zarvo.Game.Content;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Randomness;

namespace Zarvo.Game.Replays;

/// <summary>What a fight was started with, as the level knows it.</summary>
internal readonly record struct FightInfo(string LevelId, int LevelIndex, int SubLevel, FightLevelConfig Config, DuelLooks Looks);

/// <summary>
/// Records every fight the level plays: seeds the fight's own generator as it starts, records it, and hands the
/// finished replay to the store, which writes it off the main thread. The last replay stays at hand for the result
/// screen's knockout and for a bug report.
/// </summary>
public sealed class FightRecording
{
    private readonly FightRecorder m_recorder = new();
    private readonly SettleCounter m_settle = new();
    private readonly ReplayStore? m_store;
    private readonly ILog m_log;
    private FightInfo m_info;
    private int m_seed;
    private int m_settleSteps;

    public FightRecording(ReplayStore? store, ILog log)
    {
        m_store = store;
        m_log = log;
    }

    /// <summary>This build: its version and the game code's module id (a rebuilt game plays other fights).</summary>
    public static string BuildVersion { get; } = MakeBuildVersion();

    public ReplayStore? Store => m_store;

    /// <summary>The last finished fight, or null before the first.</summary>
    public FightReplay? Last { get; private set; }

    /// <summary>The last finished fight's last seconds, when it ended with a knockout.</summary>
    internal KnockoutClip? Knockout { get; private set; }

    /// <summary>The fight being recorded now, as far as it went (a bug report's replay up to the fault).</summary>
    public FightReplay? SoFar() => m_recorder.IsRecording ? Make(ReplayWinner.None, partial: true) : Last;

    /// <summary>The hash of a level's content as a fight reads it.</summary>
    public static string LevelHash(FightLevelConfig config)
    {
        var text = JsonConvert.SerializeObject(config, AssetCatalogue.ConfigSettings);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 16);
    }

    /// <summary>
    /// A fight was just built: the physics steps it takes part in until it starts are counted (it may wait hidden
    /// behind the menu, where it takes none), so that its replay can settle it for as many.
    /// </summary>
    internal void Built(Engine engine, DuelLevel fight) => m_settle.Watch(engine, fight);

    internal void Begin(Engine engine, DuelLevel fight, FightInfo info)
    {
        m_info = info;
        m_settleSteps = m_settle.Fight == fight ? m_settle.Steps : 0;
        m_settle.Stop();
        m_seed = (int)engine.Random.NextUInt();
        fight.Bot.UseRandom(new GlobalRandom(m_seed));
        m_recorder.Begin(engine, fight);
    }

    /// <summary>Ends the recording; the replay goes to the store. Null when no fight was being recorded.</summary>
    internal FightReplay? End(ReplayWinner winner)
    {
        if (!m_recorder.IsRecording)
        {
            return null;
        }

        var replay = Make(winner, partial: false);
        Knockout = winner == ReplayWinner.None ? null : m_recorder.Track.Take();
        m_recorder.Stop();
        Last = replay;
        try
        {
            m_store?.Save(replay);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"Replays: the fight's replay could not be saved ({e.Message}).");
        }

        return replay;
    }

    private FightReplay Make(ReplayWinner winner, bool partial)
    {
        var fight = m_recorder.Fight!;
        var (frames, events, steps) = m_recorder.Take();
        var looks = m_info.Looks;
        return new FightReplay
        {
            BuildVersion = BuildVersion,
            LevelId = m_info.LevelId,
            LevelIndex = m_info.LevelIndex,
            SubLevel = m_info.SubLevel,
            LevelHash = LevelHash(m_info.Config),
            Seed = m_seed,
            SkinId = looks.PlayerSkin.Id,
            StonesId = looks.PlayerStones.Id,
            ArenaId = looks.Arena.Id,
            SettleSteps = m_settleSteps,
            Start = m_recorder.StartedAt,
            PlayerStart = m_recorder.PlayerStart,
            BotStart = m_recorder.BotStart,
            Frames = frames,
            Events = events,
            StepHashes = steps,
            End = new ReplayEnd(fight.PlayerFighter.Hp, fight.BotFighter.Hp, partial ? ReplayWinner.None : winner, frames.Length, steps.Length),
        };
    }

    /// <summary>Counts the physics steps in which a built fight's objects are live.</summary>
    private sealed class SettleCounter : Platform.Loop.IFrameSystem
    {
        private Engine? m_engine;

        public DuelLevel? Fight { get; private set; }

        public int Steps { get; private set; }

        public void Watch(Engine engine, DuelLevel fight)
        {
            Stop();
            m_engine = engine;
            Fight = fight;
            Steps = 0;
            engine.AddSystem(Platform.Loop.FrameStage.FixedStep, this, Platform.Loop.FrameOrder.Physics + 1);
        }

        public void Stop()
        {
            m_engine?.RemoveSystem(this);
            m_engine = null;
            Fight = null;
        }

        public void Run(Platform.Loop.FrameStage stage)
        {
            if (Fight != null && Fight.Root.ActiveInHierarchy)
            {
                Steps++;
            }
        }
    }

    private static string MakeBuildVersion()
    {
        var assembly = typeof(FightRecording).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        return $"{version}/{assembly.ManifestModule.ModuleVersionId:N}";
    }
}
