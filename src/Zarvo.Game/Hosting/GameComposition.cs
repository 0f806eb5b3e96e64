using Zarvo.Core.Localization;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;
using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;

namespace Zarvo.Hosting;

/// <summary>The one composition step both the headless and the windowed program go through.</summary>
public static class GameComposition
{
    public const string ManifestFile = "manifest.json";

    /// <summary>The machine's UTC clock. Only the composition picks it; everything else is handed a clock.</summary>
#pragma warning disable RS0030
    public static TimeProvider UtcClock => TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>The game's own libraries: the only places configurations may name classes from.</summary>
    public static GameTypes Types { get; } = new(typeof(GameComposition).Assembly, typeof(LoaderConfigs).Assembly);

    /// <summary>The configuration types the content manifest may name.</summary>
    public static IReadOnlyDictionary<string, Type> ConfigTypes { get; } = new[]
    {
        typeof(LoaderConfigsFile), typeof(CoreLoaderConfigsFile), typeof(LoadingModuleConfigFile), typeof(ConfigsInstallerFile),
        typeof(BootLimits), typeof(LoadingSettings), typeof(TermsTable),
    }.ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>Composes the game into the host; disposing the result undoes what is process-wide.</summary>
    public static IDisposable Compose(GameHost host, IProgramHost programHost, GameOptions options, ILog log)
    {
        var engine = host.Engine;
        programHost.InstallAudio(host);

        // One engine per process here, so R3's default frame and time providers can be ours.
        var defaults = EngineReactive.Of(engine).UseAsObservableDefaults();

        var location = PreferencesLocation.Resolve(options.PreferencesPath, settingPath: null, engine.Log);
        PreferencesAutoSave.Install(engine, new FilePreferences(location.Path, engine.Log));
        var catalogue = LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "Content"), engine.Log);

        // Headless runs read on the main thread, so a scripted run behaves the same frame by frame.
        AssetLoader.Install(engine, catalogue, readOnWorker: !options.Headless);
        GameScenes.Register(engine);
        var root = ComposeRoot(host, catalogue, options.Language, log);
        engine.Scenes.LoadScene(options.SceneName);
#if DEVELOPMENT
        var recent = new RecentLogSink();
        (engine.Log as Log)?.AddSink(recent);
        DebugOverlay.Install(engine, recent);
#endif
        return new Composed(defaults, root);
    }

    /// <summary>The catalogue from the content manifest; each bad entry is logged naming it and left out.</summary>
    public static AssetCatalogue LoadCatalogue(string contentRoot, ILog log)
    {
        var catalogue = new AssetCatalogue(contentRoot);
        AssetManifest.Load(Path.Combine(contentRoot, ManifestFile), catalogue, DuelTemplates.ByName, ConfigTypes, log);
        return catalogue;
    }

    /// <summary>The root container in its fixed installer order, with the scene contexts every scene is injected from.</summary>
    public static DiContainer ComposeRoot(GameHost host, AssetCatalogue catalogue, string? language, ILog log, Action<RootContext>? arrange = null)
    {
        var engine = host.Engine;
        var container = new DiContainer(log);
        var context = new RootContext(container, catalogue, Types, log);
        CoreInstaller.RootContextRegistration(context, engine);
        LoaderConfigs.RootContextRegistration(context);
        context.CodeInstallers.Add(new GameInstaller(catalogue, language, log));
        arrange?.Invoke(context);
        context.Install();
        container.Resolve<SceneContexts>();
        engine.Services.Set<IObjectInjector>(container);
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
            container.BindInstance(UtcClock);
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

    private sealed class Composed : IDisposable
    {
        private readonly IDisposable m_defaults;
        private readonly DiContainer m_root;

        public Composed(IDisposable defaults, DiContainer root)
        {
            m_defaults = defaults;
            m_root = root;
        }

        public void Dispose()
        {
            m_root.Dispose();
            m_defaults.Dispose();
        }
    }
}
