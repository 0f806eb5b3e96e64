using Zarvo.Game;
using Zarvo.Game.Ads;
using Zarvo.Game.Content;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;
using R3;

namespace Zarvo.Hosting;

/// <summary>
/// The one composition step both the headless and the windowed program go through: R3's defaults, the sound device,
/// the preferences, the assets, the root container with its installers, then the first scene. The host has already
/// installed the engine's systems (<see cref="Platform.EngineSystems"/>) and the program built the log.
/// </summary>
public static class GameComposition
{
    /// <summary>The machine's UTC clock. Only the composition picks it; everything else is handed a clock.</summary>
#pragma warning disable RS0030
    public static TimeProvider UtcClock => TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>
    /// The root container's installers, run in ascending <see cref="IInstaller.Order"/> (ties in this order): the
    /// engine's first, then the game's. Modules and boot add theirs here.
    /// </summary>
    public static IEnumerable<IInstaller> Installers(GameHost host, GameOptions options)
    {
        yield return new EngineInstaller(host.Engine);
        yield return new UtcClockInstaller(UtcClock);
        yield return new SimulatedAdsInstaller(host.Engine);
    }

    /// <summary>Composes the game into the host; disposing the result disposes the root container and puts R3's defaults back.</summary>
    /// <param name="preferences">the profile's store, already open (and so locked) by the program</param>
    public static IDisposable Compose(GameHost host, IProgramHost programHost, GameOptions options, FilePreferences preferences, RecentLogSink? recentLog = null)
    {
        var engine = host.Engine;

        // One engine per program run, so R3's default frame and time providers can be ours, headless or windowed.
        var defaults = engine.Services.Get<EngineReactive>().UseAsObservableDefaults();
        programHost.OpenAudioDevice(host);

        PreferencesAutoSave.Install(engine, preferences);
        var catalogue = new AssetCatalogue();
        DuelTemplates.Register(catalogue);

        // Headless runs read on the main thread, so a scripted run behaves the same frame by frame.
        AssetLoader.Install(engine, catalogue, readOnWorker: !options.Headless);

        var container = new DiContainer(engine.Log);
        container.InstallInOrder(Installers(host, options));
        container.FinishInstall();

        // Templates instantiated without an injector of their own are injected from the root container.
        engine.Services.Add<IObjectInjector>(container);

        GameScenes.Register(engine);
        engine.Scenes.LoadScene(options.SceneName);
#if DEVELOPMENT
        if (recentLog != null)
        {
            DebugOverlay.Install(engine, recentLog);
        }
#endif
        return Disposable.Combine(container, defaults);
    }
}
