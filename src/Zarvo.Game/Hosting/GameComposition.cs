using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;

namespace Zarvo.Hosting;

/// <summary>The one composition step both the headless and the windowed program go through.</summary>
public static class GameComposition
{
    /// <summary>The machine's UTC clock. Only the composition picks it; everything else is handed a clock.</summary>
#pragma warning disable RS0030
    public static TimeProvider UtcClock => TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>Composes the game into the host; disposing the result undoes what is process-wide.</summary>
    /// <param name="preferences">the profile's store, already open (and so locked) by the program</param>
    public static IDisposable Compose(GameHost host, IProgramHost programHost, GameOptions options, ILog log, FilePreferences preferences)
    {
        var engine = host.Engine;
        programHost.InstallAudio(host);

        // One engine per process here, so R3's default frame and time providers can be ours.
        var defaults = EngineReactive.Of(engine).UseAsObservableDefaults();

        PreferencesAutoSave.Install(engine, preferences);
        var catalogue = new AssetCatalogue();
        DuelTemplates.Register(catalogue);

        // Headless runs read on the main thread, so a scripted run behaves the same frame by frame.
        AssetLoader.Install(engine, catalogue, readOnWorker: !options.Headless);
        GameScenes.Register(engine);
        engine.Scenes.LoadScene(options.SceneName);
#if DEVELOPMENT
        var recent = new RecentLogSink();
        (engine.Log as Log)?.AddSink(recent);
        DebugOverlay.Install(engine, recent);
#endif
        return defaults;
    }
}
