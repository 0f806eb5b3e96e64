/*
 * Drives the ad manager through its banner calls, plus two rules that cover more than banners: the
 * type of each analytics event and the stored consent status. Report plays the ad network's part,
 * and the effects land in the rig's shared journal in order: "net:" entries are requests to the
 * network, "ev:" entries are events seen through Watch, and the "ad_" entries are analytics. xUnit
 * builds a new instance for each test, so no journal or preference carries over.
 */
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Core.Modules.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Ads;

public sealed class AbstractAdManagerBannerTests : IDisposable
{
    private readonly AdsRig m_rig = new();

    [Fact]
    public void Display_loads_until_a_banner_loaded_then_shows_it()
    {
        var manager = m_rig.Manager();
        m_rig.Watch(manager);

        manager.DisplayBanner();
        manager.Report("banner loaded");
        // The same call now shows the banner, since the loaded report in between changed the
        // manager's state.
        manager.DisplayBanner();
        manager.Report("banner click");

        Assert.Equal(["net:load banner", "ad_banner_show()", "net:show banner", "ev:banner clicked"], m_rig.Journal);
    }

    [Fact]
    public void With_no_ads_a_loaded_banner_is_loaded_again_instead_of_shown()
    {
        var manager = m_rig.Manager();
        manager.Report("banner loaded");
        m_rig.Preferences.SetInt(AbstractAdManager.NoAdsKey, 1);
        // Drops the "ad_banner_show()" entry written by the loaded report, so only DisplayBanner
        // is compared.
        m_rig.Journal.Clear();

        manager.DisplayBanner();

        Assert.Equal(["net:load banner"], m_rig.Journal);
    }

    [Fact]
    public void A_failed_banner_load_reports_its_code_without_placement()
    {
        var manager = m_rig.Manager();
        manager.Report("banner failed:606");
        Assert.Equal(["ad_banner_fail(fail_reason=606)"], m_rig.Journal);
    }

    [Fact]
    public void Every_event_goes_to_the_default_services_with_default_parameters()
    {
        var manager = m_rig.Manager();
        manager.ShowInterstitial("a");
        manager.TryShowRewardedVideo(null, null, null, null, "b");
        manager.Report("banner loaded");

        // One event per step: interstitial start, rewarded start and banner show.
        Assert.Equal(3, m_rig.Analytics.Events.Count);
        Assert.All(m_rig.Analytics.Events, e => Assert.Equal((AnalyticsType.Default, true), (e.Type, e.Defaults)));
    }

    [Theory]
    [InlineData(AnalyticsStatus.Enabled, true)]
    [InlineData(AnalyticsStatus.Awaiting, true)]
    [InlineData(AnalyticsStatus.Disabled, false)]
    public void The_consent_status_is_kept(AnalyticsStatus status, bool sharing)
    {
        var manager = m_rig.Manager();
        manager.OnShareAdsDataValueSet(status);
        Assert.Equal(status, manager.SendStatus);
        Assert.Equal(sharing, manager.SendStatus.IsEnabled());
    }

    public void Dispose() => m_rig.Dispose();
}
