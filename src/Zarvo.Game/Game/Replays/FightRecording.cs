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
internal readonly record struct FightInfo(string LevelId, int LevelIndex, int SubLevel, FightLevelConfig Config, DuelLooks Looks, int SettleSteps);

/// <summary>
/// Records every fight the level plays: seeds the fight's own generator as it starts, records it, and hands the
/// finished replay to the store, which writes it off the main thread. The last replay stays at hand for the result
/// screen's knockout and for a bug report.
/// </summary>
public sealed class FightRecording
{
    private readonly FightRecorder m_recorder = new();
    private readonly ReplayStore? m_store;
    private readonly ILog m_log;
    private FightInfo m_info;
    private int m_seed;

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

    /// <summary>The fight being recorded now, as far as it went (a bug report's replay up to the fault).</summary>
    public FightReplay? SoFar() => m_recorder.IsRecording ? Make(ReplayWinner.None, partial: true) : Last;

    /// <summary>The hash of a level's content as a fight reads it.</summary>
    public static string LevelHash(FightLevelConfig config)
    {
        var text = JsonConvert.SerializeObject(config, AssetCatalogue.ConfigSettings);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 16);
    }

    internal void Begin(Engine engine, DuelLevel fight, FightInfo info)
    {
        m_info = info;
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
            SettleSteps = m_info.SettleSteps,
            Start = m_recorder.StartedAt,
            Frames = frames,
            Events = events,
            StepHashes = steps,
            End = new ReplayEnd(fight.PlayerFighter.Hp, fight.BotFighter.Hp, partial ? ReplayWinner.None : winner, frames.Length, steps.Length),
        };
    }

    private static string MakeBuildVersion()
    {
        var assembly = typeof(FightRecording).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        return $"{version}/{assembly.ManifestModule.ModuleVersionId:N}";
    }
}
