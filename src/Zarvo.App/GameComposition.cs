using Zarvo.App.DevTools;
using R3;
using Zarvo.Core.Localization;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;
using Zarvo.Game;
using Zarvo.Core.UI;
using Zarvo.Game.Ads;
using Zarvo.Game.Content;
using Zarvo.Panels;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;

namespace Zarvo.App;

/// <summary>
/// The one composition step both the headless and the windowed program go through: R3's defaults, the sound device,
/// the preferences, the assets from the content manifest, the root container with its installers in their fixed
/// order, then the first scene (the boot scene unless --scene names another). The host has already installed the
/// engine's systems (<see cref="Platform.EngineSystems"/>) and the program built the log.
/// </summary>
public static class GameComposition
{
    public const string ManifestFile = "manifest.json";

    /// <summary>The machine's UTC clock. Only the composition picks it; everything else is handed a clock.</summary>
    public static TimeProvider UtcClock => Platform.Timing.WallClock.Utc;

    /// <summary>The game's own libraries: the only places configurations may name classes from.</summary>
    public static GameTypes Types => GameLibraries.Types;

    /// <summary>The configuration types the content manifest may name.</summary>
    public static IReadOnlyDictionary<string, Type> ConfigTypes { get; } = new[]
    {
        typeof(LoaderConfigsFile), typeof(CoreLoaderConfigsFile), typeof(LoadingModuleConfigFile), typeof(ConfigsInstallerFile),
        typeof(BootLimits), typeof(LoadingSettings), typeof(TermsTable), typeof(Core.Modules.Meta.Audio.AudioDatabase), typeof(SceneLook),
        typeof(Core.Modules.Meta.Rewards.CoinsRewardConfig), typeof(Core.Modules.Meta.Rewards.CrystalsRewardConfig),
        typeof(Core.Modules.Meta.Rewards.RewardsResources), typeof(Core.Modules.Meta.Rewards.RewardsResourcesManager),
        typeof(GameCore.GameCoreConfig), typeof(GameCore.LevelsConfig), typeof(GameCore.LevelsConfigAddressable), typeof(GameCore.FlowGraphFile),
        typeof(Game.FightLevelConfig), typeof(Game.Shop.ShopCatalogue),
        typeof(ResultScreen.ResultScreenConfig), typeof(ResultScreen.LevelMultipliersConfig), typeof(Panels.Results.LevelCoinsConfig),
    }.ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>The object templates the content manifest may name, built in code.</summary>
    public static IReadOnlyDictionary<string, ObjectTemplate> Templates { get; } =
        DuelTemplates.ByName.Concat(PanelTemplates.ByName).Concat(RewardModels.ByName).Append(new("UI/MenuPanel", Zarvo.Panels.MenuPanelTemplate.Template)).Append(new("UI/GalleryPanel", DevTools.GalleryScene.Panel)).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    /// <summary>
    /// The game's code installers, after the framework's core installer, in ascending <see cref="IInstaller.Order"/>
    /// (ties in this order). The engine's own installer runs before all of them.
    /// </summary>
    /// <param name="recording">where fights are recorded; null records them into the replays folder beside the saves</param>
    public static IEnumerable<IInstaller> Installers(GameHost host, GameOptions options, IPreferences preferences, Game.Replays.FightRecording? recording = null)
    {
        yield return new UtcClockInstaller(UtcClock);
        yield return new LookInstaller(options.Look);
        yield return new GameRewards();
        yield return new Game.Shop.ShopInstaller();
        yield return new UiInstaller(host.Engine, PanelTemplates.Manager);
        yield return new SimulatedAdsInstaller(host.Engine);
        yield return new Game.Replays.ReplaysInstaller(recording ?? Replays(options, host.Engine.Log));
        foreach (var installer in ServicesInstallers.Create(host.Engine, options, preferences))
        {
            yield return installer;
        }
    }

    /// <summary>Fights recorded into the replays folder beside the saves.</summary>
    public static Game.Replays.FightRecording Replays(GameOptions options, Platform.Logging.ILog log) =>
        new(new Game.Replays.ReplayStore(Path.Combine(options.DataFolder, "replays"), log), log);

    /// <summary>The game's installers and the program's own: saving on quit, the pause panel and the developer's tools.</summary>
    private static IEnumerable<IInstaller> ProgramInstallers(GameHost host, GameOptions options, IPreferences preferences, RecentLogSink? recentLog, Game.Replays.FightRecording? recording)
    {
        foreach (var installer in Installers(host, options, preferences, recording))
        {
            yield return installer;
        }

        yield return new ProgramInstaller();
        yield return new PauseInstaller();
#if DEVELOPMENT
        yield return new DevToolsInstaller(recentLog);
#endif
    }

    /// <summary>Composes the game into the host; disposing the result disposes the root container and puts R3's defaults back.</summary>
    /// <param name="preferences">the profile's store, already open (and so locked) by the program</param>
    /// <param name="recording">where fights are recorded; null records them into the replays folder beside the saves</param>
    public static IDisposable Compose(GameHost host, IProgramHost programHost, GameOptions options, FilePreferences preferences, RecentLogSink? recentLog = null, Game.Replays.FightRecording? recording = null)
    {
        var engine = host.Engine;

        // One engine per program run, so R3's default frame and time providers can be ours, headless or windowed.
        var defaults = engine.Reactive().UseAsObservableDefaults();
        programHost.OpenAudioDevice(host);
        StartTimeline.Mark("sound device asked for");

        var catalogue = LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "Content"), engine.Log);
        StartTimeline.Mark("content catalogue read");

        // Headless runs read on the main thread, so a scripted run behaves the same frame by frame.
        var loader = new AssetLoader(engine, catalogue, readOnWorker: !options.Headless);
        ProgramScenes.Register(engine, catalogue);
        var container = ComposeRoot(host, loader, StartLanguage(options, preferences), engine.Log, context =>
        {
            context.CodeInstallers.Add(new PreferencesInstaller(preferences));
            foreach (var installer in RootContext.Sorted(ProgramInstallers(host, options, preferences, recentLog, recording)))
            {
                context.CodeInstallers.Add(installer);
            }
        });

        StartTimeline.Mark("root container composed");
        engine.Scenes.LoadScene(options.SceneName);
        StartTimeline.Mark($"scene {options.SceneName} loaded");

        // Built after the first scene, in this order, so each lies above what came before.
        container.Resolve<PausePanel>();
#if DEVELOPMENT
        if (recentLog != null)
        {
            container.Resolve<DebugOverlay>();
        }

        container.Resolve<DebugOptionsPanel>();
#endif
        StartTimeline.Mark("composed");
        return Disposable.Combine(container, defaults);
    }

    /// <summary>The language to start in: the command line's, else the one picked in the settings; null leaves it to the device.</summary>
    public static string? StartLanguage(GameOptions options, IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Language ?? SettingsPanel.StoredLanguage(preferences);
    }

    /// <summary>The catalogue from the content manifest; each bad entry is logged naming it and left out.</summary>
    public static AssetCatalogue LoadCatalogue(string contentRoot, ILog log)
    {
        var catalogue = new AssetCatalogue(contentRoot);
        AssetManifest.Load(Path.Combine(contentRoot, ManifestFile), catalogue, Templates, ConfigTypes, log);
        return catalogue;
    }

    /// <summary>
    /// The root container: the engine's facilities, then the framework's installers in their fixed order (core
    /// installer, code installers, the loader configurations, component and template installers), with the scene
    /// contexts every scene's objects are injected from before they wake.
    /// </summary>
    public static DiContainer ComposeRoot(GameHost host, AssetLoader loader, string? language, ILog log, Action<RootContext>? arrange = null)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var engine = host.Engine;
        var catalogue = loader.Catalogue;
        var container = new DiContainer(log);
        container.Install(new EngineInstaller(engine), new AssetsInstaller(loader));
        var context = new RootContext(container, catalogue, Types, log);
        CoreInstaller.RootContextRegistration(context, engine);
        LoaderConfigs.RootContextRegistration(context);
        context.CodeInstallers.Add(new GameInstaller(catalogue, language, log));
        context.CodeInstallers.Add(GameAudio.Installer(engine, catalogue, log));
        arrange?.Invoke(context);
        context.Install();

        // From here templates instantiated without an injector of their own are injected from the root container.
        container.Resolve<SceneContexts>();
        return container;
    }

    private sealed class GameInstaller : Installer
    {
        private readonly AssetCatalogue m_catalogue;
        private readonly string? m_language;
        private readonly ILog m_log;

        public GameInstaller(AssetCatalogue catalogue, string? language, ILog log)
        {
            m_catalogue = catalogue;
            m_language = language;
            m_log = log;
        }

        public override void InstallBindings(DiContainer container)
        {
            container.BindInstance(Read<BootLimits>("Configs/BootLimits"));
            container.BindInstance(Read<LoadingSettings>("Configs/LoadingSettings"));
            var device = LocalizationService.DeviceLanguage(Environment.GetEnvironmentVariable);
            container.Bind<ILocalization>().FromInstance(new LocalizationService(LocalizationService.ReadTables(m_catalogue), m_log, m_language, device));
        }

        private T Read<T>(string key)
            where T : class, new()
        {
            try
            {
                return m_catalogue.LoadConfigNow<T>(key);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
            {
                m_log.Error($"Configuration {key}: {e.Message}; the defaults are used.");
                return new T();
            }
        }
    }

    /// <summary>What the program itself adds to the game: the store written out whenever the player leaves.</summary>
    private sealed class ProgramInstaller : Installer
    {
        public override void InstallBindings(DiContainer container) => container.Bind<SaveOnQuit>().AsSingle().NonLazy();
    }

    private sealed class LookInstaller : Installer
    {
        private readonly LookOverrides m_look;

        public LookInstaller(LookOverrides look) => m_look = look;

        public override void InstallBindings(DiContainer container) => container.BindInstance(m_look);
    }
}
