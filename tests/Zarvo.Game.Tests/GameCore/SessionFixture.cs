using Zarvo.Core.UI;
using Zarvo.Panels;
using Zarvo.ResultScreen.Panels;
using Zarvo.ResultScreen.Widgets;
using System.Numerics;
using Modules.Core.Modules.Scripts.Model.User;
using Newtonsoft.Json.Linq;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Game.Boot;
using Zarvo.Game.Tests.Support;
using Zarvo.Meta;
using Zarvo.GameCore;
using Zarvo.App;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Game.Tests.GameCore;

/// <summary>
/// The whole game booted headless through the real composition and content (outside services left out), with a
/// preferences file in a folder of its own and every analytics event recorded. Input is scripted pointer presses.
/// </summary>
internal sealed class SessionFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly bool m_ownsFolder;

    /// <param name="clock">the program's UTC clock; a fresh <see cref="SteppedClock"/> at noon of a fixed day when not given</param>
    /// <param name="dailyGift">
    /// whether the day's gift waits at the first menu, as for a player; otherwise it counts as taken already today
    /// (unless the folder's record says otherwise), so the menu and the coins are those of the game without it
    /// </param>
    public SessionFixture(string? folder = null, Action<RootContext>? arrange = null, string? contentRoot = null, string language = "English", Action<SessionFixture>? beforeBoot = null, SteppedClock? clock = null, bool dailyGift = false)
    {
        m_ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "zarvo-session-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log = new Log(Capture);
        Host = new HeadlessHost(Log);
        Clock = clock ?? new SteppedClock();
        Clock.Follow(Host.Clock);
        Host.Engine.Screen.Width = Width;
        Host.Engine.Screen.Height = Height;
        Preferences = new FilePreferences(PrefsPath, Log);
        var catalogue = GameComposition.LoadCatalogue(contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Content"), Log);
        GameScenes.Register(Host.Engine, catalogue);
        var options = new GameOptions { Headless = true, PreferencesPath = PrefsPath };
        Root = GameComposition.ComposeRoot(Host, new AssetLoader(Host.Engine, catalogue, readOnWorker: false), language, Log, context =>
        {
            context.CodeInstallers.Add(new PreferencesInstaller(Preferences));
            var services = ServicesInstallers.Create(Host.Engine, options, Preferences).Select(i => i.GetType()).ToHashSet();
            context.CodeInstallers.AddRange(RootContext.Sorted(GameComposition.Installers(Host, options, Preferences).Where(i => !services.Contains(i.GetType()))));
            context.CodeInstallers.Add(new AnalyticsInstaller(Analytics));
            context.CodeInstallers.Add(new ClockInstaller(Clock));
            arrange?.Invoke(context);
        });
        if (!dailyGift)
        {
            // In memory only: a record in the folder still wins when the boot loads it.
            var gift = Root.Resolve<DailyGiftModel>().Data;
            gift.LastDay = DailyGiftModel.Today(Clock);
            gift.Streak = 1;
        }

        beforeBoot?.Invoke(this);
        Host.Engine.Scenes.LoadScene(BootScene.Name);
        Host.RunFrame();
        var controller = Root.Resolve<RunningLoadingController>().Current!;
        Assert.True(Host.RunUntil(() => controller.IsComplete, 60 * 30), "the boot did not complete");
        Ads = Root.Resolve<IAds>();
    }

    public string Folder { get; }

    public string PrefsPath => Path.Combine(Folder, "prefs.json");

    public CapturingLogSink Capture { get; } = new();

    public Log Log { get; }

    public HeadlessHost Host { get; }

    public SteppedClock Clock { get; }

    public FilePreferences Preferences { get; }

    public DiContainer Root { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public IAds Ads { get; }

    public StateManagerProxy Hub => Root.Resolve<StateManagerProxy>();

    public User User => Root.Resolve<User>();

    public GameCoreModule Module => (GameCoreModule)Root.Resolve<ModulesContainer>().GetModule("GameCoreModule");

    public Level? Level => Module.LevelLoader?.CurrentLevel as Level;

    public string? StateName => Hub.CurrentState?.GetType().Name;

    public long Frame => Host.Engine.Time.FrameCount;

    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, (int)Math.Ceiling(seconds * 60));

    public void WaitFor(string state, double seconds = 10) =>
        Assert.True(RunUntil(() => StateName == state, seconds), $"not in {state} within {seconds} s (in {StateName})");

    /// <summary>
    /// Plays through the result screen the quick way: declines a revive offer, takes the plain coins, presses next,
    /// and waits for the menu. Returns the names of the result panels it passed, in order.
    /// </summary>
    public List<string> LeaveResultScreen(double seconds = 20)
    {
        var ui = Root.Resolve<Zarvo.Core.UI.UIManager>();
        var passed = new List<string>();
        bool Up(string id) => ui.IsShow(id);
        Assert.True(RunUntil(() => StateName == "MenuState" || Up(UIPanels.ResultPanel) || Up(UIPanels.LosePanel) || Up(UIPanels.RestartPanel), seconds), "no result screen and no menu");
        if (ui.TryGetPanel<LosePanel>(UIPanels.LosePanel) is { } lose && Up(UIPanels.LosePanel))
        {
            passed.Add("lose");
            lose.DeclineButton!.Click();
        }
        else if (ui.TryGetPanel<LosePanel>(UIPanels.RestartPanel) is { } restart && Up(UIPanels.RestartPanel))
        {
            passed.Add("restart");
            restart.DeclineButton!.Click();
        }

        if (StateName != "MenuState")
        {
            Assert.True(RunUntil(() => Up(UIPanels.ResultPanel), seconds), "the result panel did not come");
            passed.Add("result");
            var panel = ui.TryGetPanel<ResultPanel>(UIPanels.ResultPanel)!;
            var money = panel.SceneObject.GetComponentInChildren<MoneyProfitWidget>(includeInactive: true);
            if (money != null && money.IsShowed.CurrentValue)
            {
                var take = money.MultiplierNoButton is { SceneObject.ActiveInHierarchy: true } no ? no : money.NoMultiplierContinue;
                take!.Click();
            }

            var next = panel.SceneObject.GetComponentInChildren<ResultNextButtonWidget>(includeInactive: true)!;
            Assert.True(RunUntil(() => next.IsShowed.CurrentValue, seconds), "the next button did not come");
            next.NextButton!.Click();
        }

        WaitFor("MenuState", seconds);
        return passed;
    }

    /// <summary>A whole click (press, hold two frames, release) at top-left pixels, starting next frame.</summary>
    public void Click(Vector2 pixels)
    {
        Host.Input.PressAt(Frame + 1, pixels);
        Host.Input.ReleaseAt(Frame + 3);
        Host.RunFrames(4);
    }

    /// <summary>The menu's play button, by where the panel puts it on a 540 × 960 screen.</summary>
    public void ClickPlay() => Click(PlayPixels);

    public static Vector2 PlayPixels => new(Width / 2f, (Height / 2f) - MenuPanelTemplate.PlayOffset.Y);

    private static bool OnPath(Zarvo.Platform.UI.Graphic? hit, string name)
    {
        for (var o = hit?.SceneObject; o != null; o = o.Parent)
        {
            if (o.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Takes the day's gift as a player does: waits for its card, taps its button, and taps the chest's button when
    /// the gift was the chest. Returns the reward config taken.
    /// </summary>
    public string TakeDailyGift()
    {
        var ui = Root.Resolve<Zarvo.Core.UI.UIManager>();
        Assert.True(RunUntil(() => ui.IsShow(Zarvo.Core.UI.UIPanels.GiftsPanel), 5), "the daily gift did not come");
        var reward = ui.TryGetPanel<GiftsPanel>(Zarvo.Core.UI.UIPanels.GiftsPanel)!.Reward!.Id;
        var take = new Vector2(Width / 2f, (Height / 2f) - MetaPanelTemplates.TakeOffset.Y);

        // After a level the interstitial's card may stand over it for a while.
        var uiSystem = Host.Engine.Services.Get<Zarvo.Platform.UI.UiSystem>();
        Assert.True(RunUntil(() => OnPath(uiSystem.Raycast(take), "Take"), 10), "something covers the gift's button");
        Click(take);
        Assert.True(RunUntil(() => !ui.IsShow(Zarvo.Core.UI.UIPanels.GiftsPanel), 5), "the gift's card did not go");
        if (reward == GiftsPanel.ChestReward)
        {
            Assert.True(RunUntil(() => ui.TryGetPanel<LootboxPanel>(Zarvo.Core.UI.UIPanels.LootboxPanel) is { IsOpened: true } p && ui.IsShow(p.PanelId), 5), "the chest did not open");
            Assert.True(RunUntil(() => OnPath(uiSystem.Raycast(take), "Ok"), 5), "something covers the chest's button");
            Click(take);
            Assert.True(RunUntil(() => ui.TryGetPanel(Zarvo.Core.UI.UIPanels.LootboxPanel) == null, 5), "the chest's card did not go");
        }

        return reward;
    }

    /// <summary>From the menu into a running fight: play, then the in-level panel's tap.</summary>
    public Level StartLevel()
    {
        WaitFor("MenuState");
        var ui = Root.Resolve<Zarvo.Core.UI.UIManager>();
        Assert.True(RunUntil(() => ui.IsShow(Zarvo.Core.UI.UIPanels.MenuPanel), 5), "the menu panel is not up");

        // A gift due today comes with the menu, unless the menu came up before the day began.
        if (Root.Resolve<DailyGiftModel>().IsDue(DailyGiftModel.Today(Clock)) && RunUntil(() => ui.TryGetPanel(Zarvo.Core.UI.UIPanels.GiftsPanel) != null, 1))
        {
            TakeDailyGift();
        }

        // The simulated interstitial's card stands over the menu for a few seconds after a level end.
        var uiSystem = Host.Engine.Services.Get<Zarvo.Platform.UI.UiSystem>();
        Assert.True(RunUntil(() => OnPath(uiSystem.Raycast(PlayPixels), "Play"), 10), "something covers the play button");
        ClickPlay();
        WaitFor("SubLevelStartState");

        // The level stood behind the menu: the play button's tap must not have started its fight.
        Host.RunFrames(20);
        Assert.False(Level?.IsFighting ?? false, "the menu's tap started the fight");
        return TapToFight();
    }

    /// <summary>The in-level panel's tap, once the sub-level is up.</summary>
    public Level TapToFight()
    {
        Assert.True(RunUntil(() => Level?.SceneObject.ActiveInHierarchy == true && Level.Fight != null, 5), "no level shown");
        Host.RunFrames(2);

        // A tap on a card still up (the interstitial after a replay) is the card's; the fight's tap waits for it to go.
        var tap = new Vector2(Width / 2f, 200);
        var uiSystem = Host.Engine.Services.Get<Zarvo.Platform.UI.UiSystem>();
        Assert.True(RunUntil(() => !uiSystem.IsOverUi(tap), 10), "something covers the level's tap");
        Click(tap);
        Assert.True(RunUntil(() => Level!.IsFighting, 2), "the tap did not start the fight");
        return Level!;
    }

    /// <summary>Taps high on the screen every <paramref name="interval"/> seconds until the fight ends (or the time is up).</summary>
    public void TapUntilOver(double interval, double seconds)
    {
        var level = Level!;
        var frames = (int)(interval * 60);
        for (var t = 0.0; t < seconds && level.IsFighting; t += interval)
        {
            Host.Input.PressAt(Frame + 1, new Vector2(Width / 2f, 300));
            Host.Input.ReleaseAt(Frame + 3);
            Host.RunFrames(frames);
        }
    }

    /// <summary>The preferences file on disk, once the store has written it: key → value.</summary>
    public JObject PrefsOnDisk()
    {
        Assert.True(Preferences.TrySave(out var error), error);
        var json = JObject.Parse(File.ReadAllText(PrefsPath));
        var all = new JObject();
        foreach (var section in new[] { "ints", "floats", "strings" })
        {
            foreach (var p in ((JObject)json[section]!).Properties())
            {
                all[p.Name] = p.Value;
            }
        }

        return all;
    }

    /// <summary>The user record as stored on disk.</summary>
    public JObject UserOnDisk() => JObject.Parse((string)PrefsOnDisk()["Modules.Core.Modules.Scripts.Model.User.User"]!);

    public void Dispose()
    {
        // Fights' replays are written off the main thread into the folder, the last one as the level goes with the
        // host: they are done before the folder goes.
        Root.TryResolve<Zarvo.Game.Replays.FightRecording>(out var recording);
        Root.Dispose();
        Host.Dispose();
        recording?.Store?.Flush(TimeSpan.FromSeconds(10));
        Preferences.Dispose();
        if (m_ownsFolder)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    private sealed class ClockInstaller : Installer
    {
        private readonly TimeProvider m_clock;

        public ClockInstaller(TimeProvider clock)
        {
            m_clock = clock;
        }

        public override void InstallBindings(DiContainer container) => container.Rebind<TimeProvider>().FromInstance(m_clock);
    }

    private sealed class AnalyticsInstaller : Installer
    {
        private readonly RecordingAnalytics m_analytics;

        public AnalyticsInstaller(RecordingAnalytics analytics)
        {
            m_analytics = analytics;
        }

        public override void InstallBindings(DiContainer container) => container.Rebind<IAnalytics>().FromInstance(m_analytics);
    }
}
