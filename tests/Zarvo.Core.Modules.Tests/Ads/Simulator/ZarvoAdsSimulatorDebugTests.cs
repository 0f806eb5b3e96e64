/*
 * Drives the simulator's debug rows by name, as a panel user would, and checks that each change
 * lands in the shared config, the stored preferences or the ad events. The steps build on each
 * other: the outcome picked at the start still decides how the rewarded preview ends.
 */
using Zarvo.Ads;
using Zarvo.Ads.Simulator;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI.Debug;

namespace Zarvo.Core.Modules.Tests.Ads.Simulator;

public sealed class ZarvoAdsSimulatorDebugTests : IDisposable
{
    private readonly AdsRig m_rig = new();

    [Fact]
    public void The_panel_rows_switch_the_outcome_and_no_ads_and_preview_both_cards()
    {
        var config = new ZarvoAdsSimulationConfig();
        var simulator = new ZarvoAdsSimulator(config, m_rig.Clock, m_rig.Log);
        m_rig.Watch(simulator);
        var options = new DebugOptions();
        new ZarvoAdsSimulatorDebug(simulator, config, m_rig.Preferences).AddTo(options);
        var rows = options.InCategory(ZarvoAdsSimulatorDebug.Category).ToDictionary(o => o.Name);

        var outcome = (DebugIntOption)rows["Rewarded outcome"];
        // Two steps up from the default outcome reach NoInternet.
        outcome.Increase();
        outcome.Increase();
        Assert.Equal(AdsRewardCase.NoInternet, config.RewardCase);
        options.RefreshAll();
        Assert.Equal("NoInternet", rows["Outcome is"].Display);
        // NoInternet is the top of the row's range, so a further step must leave it alone rather
        // than wrap round.
        outcome.Increase();
        Assert.Equal(AdsRewardCase.NoInternet, config.RewardCase);

        ((DebugBoolOption)rows[AbstractAdManager.NoAdsKey]).Toggle();
        Assert.Equal(1, m_rig.Preferences.GetInt(AbstractAdManager.NoAdsKey));

        ((DebugIntOption)rows["Video seconds"]).Value = 99;
        // 99 is cut to the row's upper limit of 30 seconds.
        Assert.Equal(30f, config.DelayToEndAds);

        ((DebugActionOption)rows["Preview interstitial"]).Invoke();
        ((DebugActionOption)rows["Preview rewarded video"]).Invoke();
        // With NoInternet still chosen, the rewarded preview reports lost availability and a
        // failed show without the clock moving.
        Assert.Equal(["ev:interstitial closed", "ev:available False", "ev:rewarded show failed"], m_rig.Journal);
    }

    public void Dispose() => m_rig.Dispose();
}
