using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Game.Replays;
using Zarvo.Platform.Logging;

namespace Zarvo.App;

/// <summary>
/// --replay FILE: reads the file with the care of a preferences file, refuses a replay of another build or of a level
/// whose content has changed (it would play a different fight), plays it headless as fast as it goes and checks that
/// it ended as recorded. 0 when it did, 1 when it departed, 2 when the file cannot be played.
/// </summary>
public static class ReplayRun
{
    public static int Run(string path, string contentRoot, TextWriter stdout, TextWriter stderr)
    {
        var log = new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var replay = ReplayFile.Load(path, out var problem);
        if (replay == null)
        {
            return Refuse(stderr, path, problem!);
        }

        if (replay.BuildVersion != FightRecording.BuildVersion)
        {
            return Refuse(stderr, path, $"it was recorded by another build ({replay.BuildVersion}; this is {FightRecording.BuildVersion}), which plays a different fight from the same input");
        }

        var level = BalanceRun.AuthoredLevels(contentRoot, log).FirstOrDefault(l => l.Id == replay.LevelId);
        if (level.Config == null)
        {
            return Refuse(stderr, path, $"its level '{replay.LevelId}' is not among this build's levels");
        }

        if (FightRecording.LevelHash(level.Config) != replay.LevelHash)
        {
            return Refuse(stderr, path, $"the level '{replay.LevelId}' has changed since it was recorded, so it would play a different fight");
        }

        var verdict = Play(replay, level.Config, log);
        stdout.WriteLine($"Replay {path}: level {replay.LevelIndex + 1} ({replay.LevelId}), {verdict}.");
        return verdict.Matches ? GameProgram.ExitOk : GameProgram.ExitFailure;
    }

    /// <summary>Plays the replay headless to its last frame.</summary>
    public static ReplayVerdict Play(FightReplay replay, FightLevelConfig config, ILog log)
    {
        using var host = new ReplayHost(log);
        var scene = host.Engine.Scenes.ActiveScene;
        ArenaBuilder.Build(scene);
        var playback = new ReplayPlayback(host, s => host.Seconds = s, replay);
        playback.Prepare(scene.CreateObject("Level"), config, DuelLooks.Default);
        while (playback.PlayFrame())
        {
        }

        return playback.Verdict();
    }

    private static int Refuse(TextWriter stderr, string path, string why)
    {
        stderr.WriteLine($"Zarvo.Game: --replay '{path}': {why}; it is not played.");
        return GameProgram.ExitUsage;
    }
}
