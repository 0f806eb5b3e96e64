/*
 * Composes the whole game headless and checks which ads service its container hands out. The test
 * opens a host, composes the game on it, then walks from the resolved IAds through the proxy to
 * the simulator and its screen. The preferences live in a temporary folder that is deleted after
 * the test.
 */
using Zarvo.Ads;
using Zarvo.Ads.Simulator;
using Zarvo.Game.Ads;
using Zarvo.Game.Tests.App;
using Zarvo.App;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Game.Tests.Game.Ads;

[Collection(ProcessDefaults.Collection)]
public sealed class DesktopAdsCompositionTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-ads-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after the test method has returned, so the host and the preference store
    /// are already closed when their folder goes.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void The_composed_game_hands_out_the_proxy_over_the_simulator_with_the_translated_notification()
    {
        var programHost = new HeadlessProgramHost();
        var options = new GameOptions { Headless = true, Frames = 1, PreferencesPath = Path.Combine(m_folder, "prefs.json") };
        var log = new Log(new CapturingLogSink());

        // As the program does: the store outlives the host, whose closing saves what changed.
        using var prefs = new FilePreferences(options.PreferencesPath!, log);
        using var host = programHost.Open(options, log);
        using (GameComposition.Compose(host, programHost, options, prefs))
        {
            var container = Assert.IsType<DiContainer>(host.Engine.Services.Get<IObjectInjector>());

            var proxy = Assert.IsType<ZarvoAdsProxy>(container.Resolve<IAds>());
            var simulator = Assert.IsType<ZarvoAdsSimulator>(proxy.Ads);
            Assert.IsType<SimulatedAdCards>(simulator.Screen);
            Assert.NotNull(proxy.Localization);
            // A lookup that merely echoed the term would pass the null check above but fail here.
            Assert.NotEqual(ZarvoAdsProxy.ErrorTryAgainTerm, proxy.Localization!.Get(ZarvoAdsProxy.ErrorTryAgainTerm));
        }
    }
}
