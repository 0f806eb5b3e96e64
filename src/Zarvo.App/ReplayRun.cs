using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Game.Replays;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;

namespace Zarvo.App;

/// <summary>
/// --replay FILE: reads the file with the care of a preferences file, refuses a replay of another build or of a level
/// whose content has changed (it would play a different fight), plays it (headless as fast as it goes, or in the window
/// at the recorded pace, faster or frame by frame) and checks that it ended as recorded. 0 when it did, 1 when it
/// departed, 2 when the file cannot be played.
/// </summary>
public static class ReplayRun
{
    /// <summary>The window's keys while a replay plays.</summary>
    public const Key PauseKey = Key.Space;
    public const Key StepKey = Key.Right;
    public const Key FastKey = Key.F;
    public const Key EndKey = Key.Escape;

    /// <summary>How many times the recorded pace the fast mode plays at.</summary>
    public const int FastFactor = 4;

    public static int Run(string path, string contentRoot, TextWriter stdout, TextWriter stderr, GameOptions? options = null, IProgramHost? programHost = null)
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

        var looks = RecordedLooks(contentRoot, replay, log);
        ReplayVerdict verdict;
        if (options is { Headless: false })
        {
            using var window = programHost?.OpenReplayWindow(options, log);
            if (window == null)
            {
                return Refuse(stderr, path, "this build has no window; add --headless");
            }

            stdout.WriteLine($"Replay: {PauseKey} pauses and plays, {StepKey} plays one frame while paused, {FastKey} plays {FastFactor}x faster, {EndKey} ends.");
            var shot = options.ScreenshotPath is { } shotPath && programHost!.Screenshots(window.Host) is { } take
                ? (shotPath, options.ScreenshotFrame, take)
                : default((string, long, Action<string>)?);
            var watched = Watch(window, replay, level.Config, looks, shot);
            if (watched == null)
            {
                stdout.WriteLine($"Replay {path}: ended before its last frame.");
                return GameProgram.ExitOk;
            }

            verdict = watched.Value;
        }
        else
        {
            verdict = Play(replay, level.Config, log, looks);
        }

        stdout.WriteLine($"Replay {path}: level {replay.LevelIndex + 1} ({replay.LevelId}), {verdict}.");
        return verdict.Matches ? GameProgram.ExitOk : GameProgram.ExitFailure;
    }

    /// <summary>
    /// The looks the fight was recorded in, from this build's shop by their ids; an id the shop no longer sells is drawn
    /// in the default look (looks change nothing the fight does).
    /// </summary>
    public static DuelLooks RecordedLooks(string contentRoot, FightReplay replay, ILog log)
    {
        var catalogue = GameComposition.LoadCatalogue(contentRoot, log);
        if (!catalogue.TryFind(Zarvo.Game.Shop.ShopCatalogue.Key, out _))
        {
            return DuelLooks.Default;
        }

        var shop = catalogue.LoadConfigNow<Zarvo.Game.Shop.ShopCatalogue>(Zarvo.Game.Shop.ShopCatalogue.Key);
        shop.Validate(Zarvo.Game.Shop.ShopCatalogue.Key, log);
        return new DuelLooks(
            shop.Find(replay.SkinId)?.Skin ?? FighterSkin.Default,
            shop.Find(replay.StonesId)?.Stones ?? StoneLook.Default,
            shop.Find(replay.ArenaId)?.Arena ?? ArenaTheme.Default);
    }

    /// <summary>Plays the replay headless to its last frame.</summary>
    public static ReplayVerdict Play(FightReplay replay, FightLevelConfig config, ILog log, DuelLooks? looks = null)
    {
        looks ??= DuelLooks.Default;
        using var host = new ReplayHost(log);
        var scene = host.Engine.Scenes.ActiveScene;
        ArenaBuilder.Build(scene);
        var playback = new ReplayPlayback(host, s => host.Seconds = s, replay);
        playback.Prepare(scene.CreateObject("Level"), config, looks);
        while (playback.PlayFrame())
        {
        }

        return playback.Verdict();
    }

    /// <summary>Plays the replay in the window, on the keys; null when the window closed or the player ended it early.</summary>
    /// <param name="shot">a picture to take at a frame of the fight (--screenshot)</param>
    private static ReplayVerdict? Watch(IReplayWindow window, FightReplay replay, FightLevelConfig config, DuelLooks looks, (string Path, long Frame, Action<string> Take)? shot)
    {
        var host = window.Host;
        var engine = host.Engine;
        var scene = engine.Scenes.ActiveScene;
        ArenaBuilder.Build(scene);
        var rig = scene.CreateObject("CameraRig");
        rig.AddComponent<Platform.Rendering.CameraRig>();
        var cameraObject = rig.CreateChild("Camera");
        var camera = cameraObject.AddComponent<Platform.Rendering.Camera>();
        camera.FieldOfView = 48f;
        camera.ClearColor = Platform.Rendering.Color.FromHex("#9CC7E8");
        var follow = cameraObject.AddComponent<DuelCamera>();
        var look = scene.CreateObject("Look");
        look.SetActive(false);
        look.AddComponent<SceneLookDirector>().Camera = camera;
        look.SetActive(true);

        // The settling steps before the fight's start are not worth watching: they run as fast as they draw.
        engine.Time.TargetFrameRate = 0;
        var playback = new ReplayPlayback(host, s => window.Seconds = s, replay);
        playback.Prepare(scene.CreateObject("Level"), config, looks);
        follow.SnapTo(playback.Fight.PlayerFighter.Transform, playback.Fight.BotFighter.Transform);
        var paused = false;
        var fast = false;
        var events = new List<InputEvent>();
        while (!playback.IsFinished)
        {
            if (window.IsClosing)
            {
                return null;
            }

            var keys = window.Keys;
            keys.Poll(engine.Time.FrameCount);
            events.Clear();
            keys.TakeEvents(events);
            var step = false;
            foreach (var e in events)
            {
                if (!e.Down)
                {
                    continue;
                }

                switch (e.Key)
                {
                    case PauseKey:
                        paused = !paused;
                        break;
                    case StepKey:
                        step = true;
                        break;
                    case FastKey:
                        fast = !fast;
                        break;
                    case EndKey:
                        return null;
                }
            }

            engine.Time.TargetFrameRate = fast ? 60 * FastFactor : 60;
            if (paused && !step)
            {
                window.Redraw();
                continue;
            }

            playback.PlayFrame();
            if (shot is { } s && playback.Frame == s.Frame)
            {
                s.Take(s.Path);
            }
        }

        return playback.Verdict();
    }

    private static int Refuse(TextWriter stderr, string path, string why)
    {
        stderr.WriteLine($"Zarvo.Game: --replay '{path}': {why}; it is not played.");
        return GameProgram.ExitUsage;
    }
}
