/*
 * Installs the desktop ads bindings into a bare container and checks the resulting service from
 * request to payment. Both tests bind a preference store, run the engine installer and then the
 * ads installer, finish the install and only then resolve. The debug object from the same
 * container steers the simulator behind IAds, so settings made on it show in the next video.
 */
using Zarvo.Ads;
using Zarvo.Ads.Simulator;
using Zarvo.Game.Ads;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Game.Ads;

public sealed class SimulatedAdsInstallerTests
{
    [Fact]
    public void The_desktop_ads_service_is_the_proxy_over_the_simulator_showing_its_cards()
    {
        using var t = new TestHost(0.1f);
        using var container = new DiContainer(t.Engine.Log);
        container.Bind<Zarvo.Platform.Preferences.IPreferences>().FromInstance(new Zarvo.Platform.Preferences.MemoryPreferences());
        container.InstallInOrder([new EngineInstaller(t.Engine), new SimulatedAdsInstaller(t.Engine)]);
        container.FinishInstall();
        t.Frames(1);

        var proxy = Assert.IsType<ZarvoAdsProxy>(container.Resolve<IAds>());
        // Resolving twice must give one instance, or callers would hold separate proxies.
        Assert.Same(proxy, container.Resolve<IAds>());
        var simulator = Assert.IsType<ZarvoAdsSimulator>(proxy.Ads);
        var cards = Assert.IsType<SimulatedAdCards>(simulator.Screen);
        Assert.IsType<UiAdsNotifier>(proxy.Notifier);

        var paid = 0;
        // One second is ten frames at 0.1 s, so the twelve frames run below cover the whole video.
        container.Resolve<ZarvoAdsSimulatorDebug>().VideoSeconds = 1;
        proxy.TryShowRewardedVideo(null, null, () => paid++, null, "coins");
        t.Frames(2);
        Assert.Equal(SimulatedAdCardKind.Rewarded, cards.Showing);
        t.Frames(10);
        Assert.Equal(1, paid);
        Assert.Equal(SimulatedAdCardKind.None, cards.Showing);
    }

    /// <summary>
    /// The columns are the forced outcome, whether a video is then offered, and the payments
    /// expected: a closed video was available yet pays 0, a watched one pays 1.
    /// </summary>
    [Theory]
    [InlineData(AdsRewardCase.NoInternet, false, 0)]
    [InlineData(AdsRewardCase.CloseReward, true, 0)]
    [InlineData(AdsRewardCase.RewardWatched, true, 1)]
    public void The_debug_outcome_switch_applies_to_the_next_video_and_no_ads_writes_the_preference(AdsRewardCase rewardCase, bool available, int paid)
    {
        using var t = new TestHost(0.1f);
        var prefs = new Zarvo.Platform.Preferences.MemoryPreferences();
        using var container = new DiContainer(t.Engine.Log);
        container.Bind<Zarvo.Platform.Preferences.IPreferences>().FromInstance(prefs);
        container.InstallInOrder([new EngineInstaller(t.Engine), new SimulatedAdsInstaller(t.Engine)]);
        container.FinishInstall();
        var debug = container.Resolve<ZarvoAdsSimulatorDebug>();
        var ads = container.Resolve<IAds>();

        debug.RewardCase = rewardCase;
        debug.NoAds = true;
        var payments = 0;
        ads.TryShowRewardedVideo(null, null, () => payments++, null, "coins");
        // VideoSeconds is left alone here, and a watched video must still pay within these five
        // frames, 0.5 s.
        t.Frames(5);

        Assert.Equal(available, ads.IsRewardedVideoAvailable);
        Assert.Equal(paid, payments);
        // The switch is read back from the store itself, which shows that it reached the
        // preference and not just the debug object.
        Assert.Equal(1, prefs.GetInt(AbstractAdManager.NoAdsKey));
        Assert.True(debug.NoAds);
    }
}
