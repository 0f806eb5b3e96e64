/*
 * Runs the result screen as a loadable module on top of ModulesRig with the real UI manager, from
 * the end of a level to the panels and widgets. The constructor first creates the configurations
 * and recording services, because the bindings callback passed to ModulesRig reads them while that
 * rig is being built. EndLevel then fills the shared Session and requests the module, and Frames,
 * Seconds or RunUntil let it progress. Panel, module, ad, analytics and hub entries share one
 * Journal without frame numbers, separate from the frame-stamped one in Modules.
 */
using System.Numerics;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Core.Assets;
using Zarvo.GameCore;
using Zarvo.Platform.Assets;
using Zarvo.Platform.UI;
using Zarvo.ResultScreen;
using Zarvo.ResultScreen.DataModel;
using Zarvo.ResultScreen.Panels;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// The result screen module composed the game's way (module template, its installer and configurations, the real
/// UI manager) over plain panel templates: a result panel with a coin widget then a next button, the lose and
/// restart panels with their countdown, and the coins panel. Everything that happens lands in one journal.
/// </summary>
public sealed class ResultScreenRig : IDisposable
{
    /// <summary>
    /// Used both to register the template and in the configuration's ModuleRef; the two must stay
    /// equal for the module to be found.
    /// </summary>
    public static readonly string ModuleId = AssetCatalogue.GuidFromName("Tests/ResultScreenModule");
    public static readonly string ExtraModuleId = AssetCatalogue.GuidFromName("Tests/ExtraModule");

    public ResultScreenRig(ResultScreenConfig? config = null, LevelMultipliersConfig? multipliers = null, Action<ResultScreenRig>? more = null)
    {
        // Without a configuration, a test gets the title, level and money widgets and a sequence
        // of a single result item.
        Config = config ?? new ResultScreenConfig
        {
            ResultScreenWidgetTypeMask = WidgetType.Title | WidgetType.Level | WidgetType.MoneyProfit,
            ResultScreenItems = [new ResultScreenConfig.ResultScreenItem(ResultScreenType.Result)],
        };
        Multipliers = multipliers ?? new LevelMultipliersConfig();
        Analytics = new RecordingAnalytics(Journal);
        Ads = new ScriptedRewardedAds(Journal);
        Hub = new RecordingLevelHub(Journal);
        var module = new LoadingModuleConfig
        {
            Name = ResultScreenModule.ModuleName,
            LoadMode = LoadingModuleConfig.Mode.UnloadOnHide,
            ModuleRef = new ModuleAssetRef(ModuleId),
            Installer = new Zarvo.ResultScreen.Installer(),
            Configs = [Config, Multipliers],
        };
        // A second loadable module, there for tests whose result sequence names something other
        // than a panel.
        var extra = new LoadingModuleConfig { Name = nameof(ExtraModule), LoadMode = LoadingModuleConfig.Mode.UnloadOnHide, ModuleRef = new ModuleAssetRef(ExtraModuleId) };
        // Content is called before the container exists, while the bindings callback is called
        // just before installation finishes. With withUi set, the panels are real and
        // Modules.Panels records nothing.
        Modules = new ModulesRig([module, extra], content: Content, withUi: true, bindings: root =>
        {
            root.Bind<IAds>().FromInstance(Ads);
            root.Bind<IAnalytics>().FromInstance(Analytics);
            // One hub serves both interfaces, so level results and level exits are recorded by the
            // same object.
            root.Bind<ILevelResult>().FromInstance(Hub);
            root.Bind<ILevelExit>().FromInstance(Hub);
            root.DeclareSignal<SessionArgs>().OptionalSubscriber();
        });
        // Resolved from the root, so these are the container's models rather than ones built by a
        // StorageRig. The store is still empty when they load.
        User = Modules.Root.Resolve<User>();
        User.Load();
        Data = Modules.Root.Resolve<ResultScreenData>();
        Data.Load();
        Manager = Modules.Root.Resolve<UIManager>();
        Manager.EventPanelShow += id => Journal.Add($"show {ResultRig.UiName(id)}");
        Manager.EventPanelHide += id => Journal.Add($"hide {ResultRig.UiName(id)}");
        Modules.Controller.OnModuleShowEvent += m => Journal.Add($"module shown {m.TypeName}");
        Modules.Controller.OnModuleHideEvent += m => Journal.Add($"module hidden {m.TypeName}");
        // The rig is fully wired here but has not run a frame of its own yet, so a test can still
        // subscribe or change data before the first step.
        more?.Invoke(this);
        Modules.Frames(1);
    }

    public ModulesRig Modules { get; }

    public ResultScreenConfig Config { get; }

    public LevelMultipliersConfig Multipliers { get; }

    public List<string> Journal { get; } = new();

    public RecordingAnalytics Analytics { get; }

    public ScriptedRewardedAds Ads { get; }

    public RecordingLevelHub Hub { get; }

    public User User { get; }

    public ResultScreenData Data { get; }

    public UIManager Manager { get; }

    /// <summary>
    /// One instance reused by successive EndLevel calls, so a reference kept from an earlier level
    /// sees the later values.
    /// </summary>
    public SessionArgs Session { get; } = new();

    /// <summary>
    /// Inactive objects are searched too, so the widget is found even while hidden; null means the
    /// manager has no result panel.
    /// </summary>
    public MoneyProfitWidget? Money => Manager.TryGetPanel<ResultPanel>(UIPanels.ResultPanel)?.SceneObject.GetComponentInChildren<MoneyProfitWidget>(includeInactive: true);

    /// <summary>
    /// Restart panels derive from LosePanel, so one property covers both. If both exist, the lose
    /// panel is returned.
    /// </summary>
    public LosePanel? Lose => Manager.TryGetPanel<LosePanel>(UIPanels.LosePanel) ?? Manager.TryGetPanel<LosePanel>(UIPanels.RestartPanel);

    /// <summary>
    /// Null when the container has no module of that name, for example before it is loaded.
    /// </summary>
    public ResultScreenModule? Module => Modules.Controller.Container.TryGetModule(ResultScreenModule.ModuleName) as ResultScreenModule;

    /// <summary>What the level-end state does: fire the session (the filler adds its records), then show the module.</summary>
    public void EndLevel(bool win, int restartsLeft = 0, int softMoney = 25)
    {
        // Session is reused, so widget records from the previous level must go before the new
        // values are set.
        Session.Clear();
        Session.IsWin = win;
        Session.RestartsCount = restartsLeft;
        // Fired with the win flag and restart count already set, so subscribers can read them.
        Modules.Root.Signals.Fire(Session);
        // Set after the signal, so softMoney overrides the profit in a record that a subscriber
        // has already added; without one, the record is created here.
        Session.GetOrCreateWidgetArgs<MoneyProfitData>().SoftMoneyProfit = softMoney;
        // Only requests the show and checks that an operation came back. No frame is run, so the
        // caller must step the rig before expecting panels.
        var op = Modules.Controller.TryShowModule(ResultScreenModule.ModuleName, Session);
        Assert.NotNull(op);
    }

    public void Frames(int n) => Modules.Frames(n);

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        // The condition is tested before each frame, so one that already holds costs no frames.
        // With 0.5 seconds up to 30 frames run; with 0 the loop is skipped and only the final
        // check is made.
        for (var i = 0; i < seconds * 60f; i++)
        {
            if (condition())
            {
                return true;
            }

            Modules.Frames(1);
        }

        // Covers the last frame, whose effect the loop has not tested.
        return condition();
    }

    public void Seconds(float s) => Modules.Frames((int)MathF.Ceiling(s * 60f));

    public string[] Lines(string prefix) => Journal.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Modules owns the container and the host, so disposing it ends everything the rig started.
    /// </summary>
    public void Dispose() => Modules.Dispose();

    private static void Content(Zarvo.Platform.Engine engine, AssetCatalogue catalogue)
    {
        // Template bodies run when a template is instantiated, not here; registering only stores
        // them under their ids.
        catalogue.RegisterTemplate(ModuleId, "Tests/ResultScreenModule", new ObjectTemplate("ResultScreenModule", root =>
        {
            root.AddComponent<TemplateModuleInstaller>();
            root.AddComponent<ResultScreenModule>();
            root.CreateChild("Ui").AddComponent<ResultScreenModuleUi>();
        }, typeof(TemplateModuleInstaller), typeof(ResultScreenModule)));
        catalogue.RegisterTemplate(ExtraModuleId, "Tests/ExtraModule", new ObjectTemplate("ExtraModule", root =>
        {
            root.AddComponent<TemplateModuleInstaller>();
            root.AddComponent<ExtraModule>();
        }, typeof(TemplateModuleInstaller), typeof(ExtraModule)));
        catalogue.RegisterTemplate(UIPanels.CoinsPanel, "UI/CoinsPanel", ResultRig.CoinsPanelTemplate);
        catalogue.RegisterTemplate(UIPanels.ResultPanel, "UI/ResultPanel", new ObjectTemplate("ResultPanel", root =>
        {
            RectTransform.Of(root).Stretch();
            var panel = root.AddComponent<ResultPanel>();
            var title = Widget<ResultTitleWidget>(root, "Title");
            var money = Widget<MoneyProfitWidget>(root, "Money");
            money.MultiplierYesButton = ButtonIn(money.SceneObject, "Yes");
            // The label sits on the Yes button's own object, so it is switched on and off together
            // with the button.
            money.MultiplierYesTitleText = money.MultiplierYesButton.SceneObject.AddComponent<TextLabel>();
            money.MultiplierNoButton = ButtonIn(money.SceneObject, "No");
            money.NoMultiplierContinueLong = ButtonIn(money.SceneObject, "Continue");
            money.NoMultiplierReplayLong = ButtonIn(money.SceneObject, "Replay");
            money.OfferGroup = money.SceneObject.CreateChild("Offer");
            money.NoOfferGroup = money.SceneObject.CreateChild("NoOffer");
            money.MoneyProfitText = money.SceneObject.AddComponent<TextLabel>();
            var next = Widget<ResultNextButtonWidget>(root, "Next");
            next.NextButton = ButtonIn(next.SceneObject, "Button");
            // The title is alone in the first queue; the second holds the money widget and then
            // the next button. Tests that check the order of appearance depend on this
            // arrangement.
            var q1 = new ResultPanel.ResultWidgetQueue();
            q1.ResultWidgetItems.Add(title);
            var q2 = new ResultPanel.ResultWidgetQueue();
            q2.ResultWidgetItems.Add(money);
            q2.ResultWidgetItems.Add(next);
            panel.ResultWidgetQueues.Add(q1);
            panel.ResultWidgetQueues.Add(q2);
        }, typeof(ResultPanel)));
        catalogue.RegisterTemplate(UIPanels.LosePanel, "UI/LosePanel", LoseTemplate<LosePanel>("LosePanel"));
        catalogue.RegisterTemplate(UIPanels.RestartPanel, "UI/RestartPanel", LoseTemplate<RestartPanel>("RestartPanel"));
    }

    /// <summary>Another module a result screen sequence can show after its panels.</summary>
    public sealed class ExtraModule : Module
    {
    }

    /// <summary>
    /// The constraint to LosePanel lets one builder fill the same buttons and timer for both
    /// panels, so a field added to LosePanel needs wiring only here.
    /// </summary>
    private static ObjectTemplate LoseTemplate<T>(string name)
        where T : LosePanel, new() => new(name, root =>
        {
            RectTransform.Of(root).Stretch();
            var panel = root.AddComponent<T>();
            panel.ReviveDefaultButton = ButtonIn(root, "Revive");
            panel.ReviveSmallButton = ButtonIn(root, "ReviveSmall");
            panel.DeclineButton = ButtonIn(root, "Decline");
            var timer = RectTransform.CreateChild(root, "Timer");
            // The countdown widget and the label it writes to share the Timer object.
            panel.TimerWidget = timer.SceneObject.AddComponent<TimerWidget>();
            panel.TimerWidget.TimeText = timer.SceneObject.AddComponent<TextLabel>();
        }, typeof(T));

    /// <summary>
    /// Gives the widget a child rectangle of its own, 200 by 60, and returns the component so the
    /// caller can fill its references.
    /// </summary>
    private static T Widget<T>(Zarvo.Platform.Scenes.SceneObject parent, string name)
        where T : UiAnimatedWidget, new()
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.SizeDelta = new Vector2(200, 60);
        return rect.SceneObject.AddComponent<T>();
    }

    private static Button ButtonIn(Zarvo.Platform.Scenes.SceneObject parent, string name)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.SizeDelta = new Vector2(100, 40);
        return rect.SceneObject.AddComponent<Button>();
    }
}
