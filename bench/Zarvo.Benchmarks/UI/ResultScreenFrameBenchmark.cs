/*
 * Times one frame of two prepared screens, each living in its own headless host with its own
 * container and in-memory storage. Setup composes both, waits until their panels are up and flies
 * two bursts; the other measurements need it to have run. StartBurst raises m_flying and fires a
 * CoinsAwaiter signal carrying m_landed, which lowers the flag again. The resting and measuring
 * paths first run frames until the flag is down, while the burst benchmark starts a new burst when
 * it finds it down. Frame does the timed work for both hosts.
 */
using BenchmarkDotNet.Attributes;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Core.Modules.Meta.Coins;
using Zarvo.Core.UI;
using Zarvo.GameCore;
using Zarvo.Panels;
using Zarvo.Panels.Results;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.UI;
using Zarvo.ResultScreen;
using Zarvo.ResultScreen.DataModel;
using Zarvo.ResultScreen.Widgets;
using Zarvo.Storage;

namespace Zarvo.Benchmarks.UI;

/// <summary>
/// The result screen's frame while a 30-coin burst flies to the counter (the game's result and coins panels, the
/// burst started again as soon as one lands), beside the idle menu frame (the game's menu panel at rest). Each frame
/// is the headless frame plus the draw list into a kept list, as the window's painter does.
/// </summary>
[MemoryDiagnoser]
public class ResultScreenFrameBenchmark
{
    /// <summary>
    /// Sets the signal's coin count, the panel's item limit, the credit per burst and the won
    /// level's profit together, so they stay equal when it changes.
    /// </summary>
    public const int Coins = 30;

    /// <summary>
    /// Shared by both hosts and refilled by each Frame call, so a frame is not charged for a new
    /// list.
    /// </summary>
    private readonly List<UiDrawCommand> m_commands = new();
    private HeadlessHost m_menu = null!;
    private HeadlessHost m_result = null!;
    private DiContainer m_menuContainer = null!;
    private DiContainer m_resultContainer = null!;
    private User m_user = null!;
    private CoinsPanel m_coins = null!;
    /// <summary>
    /// Made once in Setup and handed to each burst, so starting one does not allocate a new
    /// delegate for the callback.
    /// </summary>
    private Action m_landed = null!;
    /// <summary>
    /// True from StartBurst until m_landed runs; it only changes while frames of the result host
    /// are run or a burst is started.
    /// </summary>
    private bool m_flying;

    /// <summary>
    /// Includes the two warm-up bursts, so it stands at 2 when Setup ends.
    /// </summary>
    public int Bursts { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        m_menu = new HeadlessHost(new Log(), 1f / 60f);
        m_menuContainer = Compose(m_menu, (catalogue, container) =>
        {
            catalogue.RegisterTemplate(UIPanels.MenuPanel, "UI/MenuPanel", Zarvo.Panels.MenuPanelTemplate.Template);
            container.Bind<IStateComplete>().FromInstance(new StateManagerProxy());
        });
        var menuUi = m_menuContainer.Resolve<UIManager>();
        menuUi.ShowPanel(UIPanels.MenuPanel);
        Require(m_menu, () => menuUi.IsShow(UIPanels.MenuPanel), "menu");

        m_result = new HeadlessHost(new Log(), 1f / 60f);
        m_resultContainer = Compose(m_result, (catalogue, container) =>
        {
            catalogue.RegisterTemplate(UIPanels.ResultPanel, "UI/ResultPanel", ResultPanelTemplates.ResultPanel);
            catalogue.RegisterTemplate(UIPanels.CoinsPanel, "UI/CoinsPanel", ResultPanelTemplates.CoinsPanel);
            container.Bind<IAds>().FromInstance(new NoVideoAds());
            container.Bind<IAnalytics>().FromInstance(new SilentAnalytics());
        });
        m_user = m_resultContainer.Resolve<User>();
        // Compose loads only the User record, so the result screen's own record is loaded here,
        // before the module is created and shown.
        m_resultContainer.Resolve<ResultScreenData>().Load();
        m_user.CoinsCount = 100;
        var ui = m_resultContainer.Resolve<UIManager>();
        var module = m_result.Engine.CreateObject("ResultScreenModule").AddComponent<ResultScreenModule>();
        var session = WonLevel();
        module.LoadAssets(session);
        module.Show();
        ui.ShowPanel(UIPanels.ResultPanel, new Zarvo.Core.Modules.ReworkModules.ModuleWithArgsUiPanelData<ResultScreenModule, SessionArgs>(module));
        // Only the result panel is asked for above; the coins panel has to come up as a
        // consequence, and the TryGetPanel call below relies on it being there.
        Require(m_result, () => ui.IsShow(UIPanels.ResultPanel) && ui.IsShow(UIPanels.CoinsPanel), "result and coins");
        m_coins = ui.TryGetPanel<CoinsPanel>(UIPanels.CoinsPanel)!;
        ((FlyMultipleItemLogic)m_coins.FlyItemLogic).MaxItemsCount = Coins;
        m_landed = () => m_flying = false;

        // Warm: two whole bursts, so the pool holds its 30 images and the burst record waits for reuse.
        for (var i = 0; i < 2; i++)
        {
            StartBurst();
            Require(m_result, () => !m_flying, "a burst landing");
        }

        m_menu.RunFrames(30);
        m_result.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The containers go before the hosts, because what they hold was installed on the engine
        // of their host.
        m_menuContainer.Dispose();
        m_resultContainer.Dispose();
        m_menu.Dispose();
        m_result.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int IdleMenuFrame() => Frame(m_menu);

    /// <summary>The same result screen between bursts: what the panels cost without coins in the air.</summary>
    [Benchmark]
    public int ResultScreenRestingFrame()
    {
        // Setup ends with no burst in the air, so this normally costs one check of the flag; it
        // matters when the burst benchmark or MeasureFlight ran earlier on the same instance.
        while (m_flying)
        {
            Frame(m_result);
        }

        return Frame(m_result);
    }

    [Benchmark]
    public int ResultScreenCoinBurstFrame()
    {
        // One call in each burst therefore also carries the cost of StartBurst; the calls that
        // follow only advance the flight.
        if (!m_flying)
        {
            StartBurst();
        }

        return Frame(m_result);
    }

    /// <summary>Where the resting result screen's frame and the idle menu frame go, system by system.</summary>
    public void ProfileResting(TextWriter output, int seconds)
    {
        while (m_flying)
        {
            Frame(m_result);
        }

        Ratios.HeadlessProfile.Profile(output, m_result, seconds, "Resting result screen", () => Frame(m_result));
        Ratios.HeadlessProfile.Profile(output, m_menu, seconds, "Idle menu", () => Frame(m_menu));
    }

    /// <summary>Bytes allocated per frame over <paramref name="frames"/> frames of one burst's flight, after the warm-up.</summary>
    public (double FlightBytesPerFrame, double BurstStartBytes, int Frames) MeasureFlight(int frames)
    {
        // A burst already in the air would mix its frames and its landing into the figures, so it
        // is flown out first.
        while (m_flying)
        {
            Frame(m_result);
        }

        // The counter covers this thread only. The start is measured apart from the flight, so its
        // one-off cost does not raise the per-frame figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        StartBurst();
        var started = GC.GetAllocatedBytesForCurrentThread() - before;
        var n = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        // Ends at the landing or at the requested count, whichever comes first, so the returned
        // Frames can be lower than asked. When the count runs out first, the burst stays in the
        // air and the next caller flies it out.
        while (m_flying && n < frames)
        {
            Frame(m_result);
            n++;
        }

        // With 6000 bytes over 60 frames this gives 100 per frame; Math.Max keeps the division
        // defined when no frame was run, as with a count of 0.
        return ((GC.GetAllocatedBytesForCurrentThread() - before) / (double)Math.Max(1, n), started, n);
    }

    /// <summary>What a won level hands the result screen: level 7, three stars of three, <see cref="Coins"/> coins, a ×2 offer.</summary>
    internal static SessionArgs WonLevel()
    {
        // GetOrCreateWidgetArgs hands back an object that is then filled in place. The win is set
        // three times, on the session, the title and the money data, and these must agree.
        var session = new SessionArgs { IsWin = true };
        session.GetOrCreateWidgetArgs<ResultTitleWidgetData>().IsWin = true;
        session.GetOrCreateWidgetArgs<ResultLevelWidgetData>().LevelNumber = 7;
        var stars = session.GetOrCreateWidgetArgs<StarsWidgetData>();
        stars.AllStarsCount = 3;
        stars.ActiveStarsCount = 3;
        var money = session.GetOrCreateWidgetArgs<MoneyProfitData>();
        money.SoftMoneyProfit = Coins;
        money.Multiplier = 2;
        money.IsWin = true;
        return session;
    }

    /// <summary>
    /// Builds one host's container in a fixed order: installers, storage and data bindings, the
    /// caller's content, FinishInstall, and only then the first Resolve. The content callback is
    /// where a screen adds its own templates and bindings, so it has to run before FinishInstall.
    /// </summary>
    private static DiContainer Compose(HeadlessHost host, Action<AssetCatalogue, DiContainer> content)
    {
        var engine = host.Engine;
        var catalogue = new AssetCatalogue();
        var container = new DiContainer(engine.Log);
        container.Install(new EngineInstaller(engine), new AssetsInstaller(new AssetLoader(engine, catalogue, readOnWorker: false)), new UiInstaller(engine, PanelTemplates.Manager));
        // A new store for each call keeps the two hosts' user records apart and leaves nothing on
        // disk between runs.
        var preferences = new MemoryPreferences();
        var storage = new Zarvo.Storage.Storage(preferences, engine.Log, new StoredTypeBinder(UserModel.StoredItemTypes));
        container.Bind<IStorage>().FromInstance(storage);
        container.BindInstance(new SaveDataCommand.Factory(storage));
        container.BindInstance(new LoadDataCommand.Factory(storage, new SaveDataCommand.Factory(storage)));
        DataModel.BindData<User>(container);
        DataModel.BindData<ResultScreenData>(container);
        container.DeclareSignal<CoinsAwaiter>().OptionalSubscriber();
        content(catalogue, container);
        container.FinishInstall();
        container.Resolve<User>().Load();
        return container;
    }

    /// <summary>
    /// Runs the host's frames until the condition holds and throws when the limit is reached, so a
    /// screen that failed to appear or a burst that never landed stops the setup instead of being
    /// timed.
    /// </summary>
    private static void Require(HeadlessHost host, Func<bool> condition, string what)
    {
        if (!host.RunUntil(condition, 900))
        {
            throw new InvalidOperationException($"The benchmark's {what} never came.");
        }
    }

    private void StartBurst()
    {
        // Raised before the signal is fired: if the landing were reported during Fire, raising it
        // afterwards would leave the flag up and the draining loops would not end.
        m_flying = true;
        Bursts++;
        m_resultContainer.Signals.Fire(new CoinsAwaiter(Coins, m_coins.TargetTag, m_landed));
        // The balance grows for as long as bursts are started: from 100 it reaches 160 after the
        // two warm-up bursts.
        m_user.CoinsCount += Coins;
    }

    private int Frame(HeadlessHost host)
    {
        host.RunFrame();
        host.Engine.Services.Get<UiSystem>().BuildDrawList(m_commands);
        // Returning the count gives BenchmarkDotNet a result to consume, so the work cannot be
        // optimised away.
        return m_commands.Count;
    }

    /// <summary>Videos are never ready here: the offer stays on screen, as it does while the player looks at it.</summary>
    private sealed class NoVideoAds : IAds
    {
        /// <summary>
        /// The empty accessors of this and the following events drop the handler, so subscribers
        /// are accepted but not kept or called.
        /// </summary>
        public event Action<bool>? EventOnRewardedVideoAvailabilityChanged { add { } remove { } }

        public event Action? EventOnRewardedVideoAdShowFailed { add { } remove { } }

        public event Action? EventOnRewardedVideoAdStartedEvent { add { } remove { } }

        public event Action? EventOnRewardedVideoAdRewardedEvent { add { } remove { } }

        public event Action? EventOnRewardedVideoAdClickedEvent { add { } remove { } }

        public event Action? EventOnInterstitialAdClickedEvent { add { } remove { } }

        public event Action? EventOnInterstitialAdClosedEvent { add { } remove { } }

        public event Action? EventOnBannerAdClickedEvent { add { } remove { } }

        public event Action? EventOnInterstitialAdShowFailedEvent { add { } remove { } }

        public bool IsSkipRewardedVideo { get; set; }

        public bool IsRewardedVideoAvailable => false;

        public bool IsSkipInterstitial { get; set; }

        public bool IsInterstitialAvailable => false;

        /// <summary>
        /// Answers at once through onError alone; the closed, finished and success callbacks are
        /// not called, so a caller must not wait for them.
        /// </summary>
        public void TryShowRewardedVideo(Action? onClosed, Action? onFinished, Action? onFinishedSuccess, Action<string>? onError, string? placement) => onError?.Invoke("-1");

        public bool ShowInterstitial(string? placement) => false;

        public void DisplayBanner()
        {
        }

        public void HideBanner()
        {
        }

        public void ClearInterstitialTimer()
        {
        }

        public void OnShareAdsDataValueSet(AnalyticsStatus status)
        {
        }
    }

    private sealed class SilentAnalytics : IAnalytics
    {
        /// <summary>
        /// Fillers can be added, but the CustomEvent overloads have empty bodies and do not run
        /// them.
        /// </summary>
        public List<Func<Dictionary<string, object?>?, Dictionary<string, object?>>> ParametersFiller { get; } = new();

        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters, AnalyticsType analyticsType, bool trackDefaultParams)
        {
        }

        public void CustomEvent(AnalyticsEvent analyticsEvent, AnalyticsType analyticsType, bool trackDefaultParams)
        {
        }

        public void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
        {
        }
    }
}
