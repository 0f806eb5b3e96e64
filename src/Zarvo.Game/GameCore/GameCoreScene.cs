using System.Numerics;
using Zarvo.Game.Content;
using Zarvo.GameCore;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.GameCore;

/// <summary>
/// The game-core module's scene: the arena and its camera, the flow state machine (authored in the content folder),
/// the level loader with its fixed level object (the fight level, with its in-level panel) and the module itself.
/// </summary>
public static class GameCoreScene
{
    public const string Name = "GameCoreModule";

    /// <summary>The flow state machine's graph in the content folder.</summary>
    public const string FlowGraphAsset = "Configs/GameCore/FlowGraph";

    public const string TapHint = "Tap to start";
    public const string TapTerm = "level_tap_to_start";

    /// <summary>The scene reads its flow graph from <paramref name="catalogue"/> while it is built, before anything is injected.</summary>
    public static SceneDefinition Definition(AssetCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        return new SceneDefinition(Name, scene => Build(scene, catalogue));
    }

    private static void Build(Scene scene, AssetCatalogue catalogue)
    {
        var arena = ArenaBuilder.Build(scene);

        var rig = scene.CreateObject("CameraRig");
        var cameraRig = rig.AddComponent<CameraRig>();
        var impulse = rig.AddComponent<ImpulseSource>();
        var cameraObject = rig.CreateChild("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 48f;
        camera.ClearColor = Color.FromHex("#9CC7E8");
        cameraObject.Transform.Position = new Vector3(0.9f, 7.2f, -11.5f);
        cameraObject.Transform.LookAt(new Vector3(0, -2.2f, 6f));
        var follow = cameraObject.AddComponent<DuelCamera>();
        var shaker = rig.AddComponent<CameraShaker>();
        // A quick rise to full strength, then a slower fade.
        shaker.Configure(cameraRig, impulse, Platform.Tweens.AnimationCurve.FromPoints(Platform.Tweens.CurveInterpolation.Smooth, Vector2.Zero, new Vector2(0.15f, 1f), new Vector2(1f, 0f)));

        var sounds = scene.CreateObject("Sounds").AddComponent<DuelSounds>();

        var loaderObject = scene.CreateObject("LevelLoader");
        var loader = loaderObject.AddComponent<LevelLoader>();
        var levelRoot = loaderObject.CreateChild("LevelRoot");
        levelRoot.SetActive(false);
        var levelObject = loaderObject.CreateChild("Level");
        var level = levelObject.AddComponent<Level>();
        var look = levelObject.AddComponent<LevelLook>();
        var lookObject = scene.CreateObject("Look");
        lookObject.SetActive(false);
        var director = lookObject.AddComponent<SceneLookDirector>();
        director.Camera = camera;
        lookObject.AddComponent<GameMusic>();
        lookObject.SetActive(true);
        look.Configure(camera, director, arena.GetComponent<ArenaView>());
        level.Configure(follow, shaker, sounds, look, BuildInGamePanel(levelObject));
        levelObject.SetActive(false);
        loader.LevelRoot = levelRoot;
        loader.LevelObject = level;

        var flowObject = scene.CreateObject("FlowStateMachine");
        var flow = flowObject.AddComponent<Animator>();
        flow.Graph = ReadGraph(catalogue, scene.Engine.Log);

        var module = scene.CreateObject(Name).AddComponent<GameCoreModule>();
        module.LevelLoader = loader;
        module.FlowMachine = flow;
        module.Camera = camera;
        module.Environment = arena;
#if DEVELOPMENT
        scene.CreateObject("DebugGame").AddComponent<DebugGame>();
#endif
    }

    private static AnimatorGraph ReadGraph(AssetCatalogue catalogue, Platform.Logging.ILog log)
    {
        if (catalogue.TryFind(FlowGraphAsset, out _))
        {
            try
            {
                return catalogue.LoadConfigNow<FlowGraphFile>(FlowGraphAsset).Build(GameLibraries.Types, log, FlowGraphAsset);
            }
            catch (Exception e) when (e is InvalidCastException or InvalidOperationException or ArgumentException)
            {
                log.Error($"Configuration {FlowGraphAsset}: {e.Message}; the session cannot run.");
            }
        }
        else
        {
            log.Error($"Configuration {FlowGraphAsset} is missing; the session cannot run.");
        }

        return new AnimatorGraphBuilder().Layer("Flow", l => l.State("Empty")).Build();
    }

    /// <summary>Under the top row the round, then a level's lesson (down the left in a landscape window); near the time limit the seconds left at the top.</summary>
    private static void BuildFightCues(SceneObject hud, InGamePanel panel)
    {
        // The cues lie in the band under the top row that the camera keeps free of fighters, in every window shape.
        var roundBlock = UiBlock.Under(hud, "Round").AnchoredAt(UiBlock.TopCenter).Placed(new Vector2(0, -DuelHud.RoundCueTop), new Vector2(600, DuelHud.RoundCueHeight));
        InCorner(roundBlock, new Vector2(DuelHud.CueColumnInset, -DuelHud.CornerRoundTop), new Vector2(DuelHud.CueColumnWidth, DuelHud.RoundCueHeight));
        var round = roundBlock.Text(InGamePanel.RoundFormat, 56f, Color.FromHex("#FFE48A"));
        // At the very top, over the opponent's bar: on a plate of its own, clear of the fighters and their labels.
        var timeBlock = UiBlock.Under(hud, "TimeLeft").AnchoredAt(UiBlock.TopCenter).Placed(new Vector2(0, -24), new Vector2(620, 104));
        timeBlock.Image(Color.FromHex("#7A1410D8")).CornerRadius = 24f;
        InCorner(timeBlock, new Vector2(40, -40), new Vector2(620, 104));
        var time = timeBlock.Child("Text").Filling().Text(InGamePanel.TimeLeftFormat, 62f, Color.FromHex("#FFF4C2"));
        var lesson = UiBlock.Under(hud, "Lesson").Across(1f, UiBlock.TopCenter).Placed(new Vector2(0, -DuelHud.LessonCueTop), new Vector2(-80, DuelHud.LessonCueHeight));
        InCorner(lesson, new Vector2(DuelHud.CueColumnInset, -DuelHud.CornerLessonTop), new Vector2(DuelHud.CueColumnWidth, DuelHud.LessonCueHeight));
        lesson.Image(Color.FromHex("#1E1A18C0")).CornerRadius = 28f;
        var lessonText = lesson.Child("Text").Filling().Text(string.Empty, 24f, Color.White);
        panel.ConfigureFightCues(round, timeBlock.Object, time, lesson.Object, lessonText);
    }

    /// <summary>In a landscape window the cues stack in a column at the left, which the camera keeps free of fighters.</summary>
    private static void InCorner(UiBlock block, Vector2 position, Vector2 size)
    {
        var landscape = block.Object.AddComponent<LandscapePlacement>();
        landscape.Anchor = new Vector2(0f, 1f);
        landscape.Position = position;
        landscape.Size = size;
    }

    /// <summary>The level's label at the top, a tap hint in the middle, and the player's own hit-point bar at the bottom.</summary>
    private static InGamePanel BuildInGamePanel(SceneObject level)
    {
        var hud = DuelHud.MakeCanvas(level.CreateChild("InGamePanel"), DuelHud.PanelOrder);
        var panel = hud.AddComponent<InGamePanel>();
        // Above the opponent's bar, clear of the picture the camera keeps the fighters in.
        var levelNumber = UiBlock.Under(hud, "LevelNumber").AnchoredAt(UiBlock.TopCenter).Placed(DuelHud.LevelLabelOffset, DuelHud.LevelLabelSize)
            .Text("LEVEL1", 64f, Color.FromHex("#FFF4C2"));
        LocalizedText.Bind(levelNumber.SceneObject, "level_number", format => panel.LevelTextFormat = format);
        var hint = UiBlock.Under(hud, "TapHint").Across(0.42f).Placed(Vector2.Zero, new Vector2(-200, 120));
        hint.Image(Color.FromHex("#1E1A18B0")).CornerRadius = 28f;
        LocalizedText.Attach(hint.Child("Text").Filling().Text(TapHint, 56f, Color.White), TapTerm);

        var bar = UiBlock.Under(hud, "PlayerBar").AnchoredAt(new Vector2(0.5f, 0f)).Placed(DuelHud.PlayerBarOffset, HealthBar.Size + new Vector2(12, 12));
        var fill = HealthBar.Dress(bar, Color.FromHex("#3E7CE0"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 1f;
        LocalizedText.Attach(bar.Child("Caption").Filling().Text("YOU", 30f, Color.White), "level_you");
        panel.Configure(levelNumber, hint.Object, fill, HealthBar.Numbers(bar));
        BuildFightCues(hud, panel);
        hud.SetActive(false);
        return panel;
    }
}
