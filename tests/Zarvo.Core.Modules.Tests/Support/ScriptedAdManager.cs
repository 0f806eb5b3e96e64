/*
 * Lets a test play the ad network beneath the rules of AbstractAdManager. Calls from the base
 * class towards the network become "net:" lines in the journal, and readiness questions are
 * answered from two settable flags. In the other direction, Report turns a short text into the
 * matching base-class notification. Nothing is answered automatically: after a show or load line,
 * the test itself has to report what the network did.
 */
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// The shared ad rules over a scripted network: readiness is set by the test, network calls go into the
/// journal, and the test reports the network's notifications through the hooks.
/// </summary>
public sealed class ScriptedAdManager : AbstractAdManager
{
    private readonly List<string> m_journal;

    public ScriptedAdManager(AbstractAdConfig config, IAnalytics analytics, IPreferences preferences, AdsClock clock, ILog log, List<string> journal)
        : base(config, analytics, preferences, clock, log)
    {
        m_journal = journal;
    }

    /// <summary>
    /// Ready by default; the base class gets the current value whenever it asks, so a test can
    /// change it midway.
    /// </summary>
    public bool RewardedReady { get; set; } = true;

    public bool InterstitialReady { get; set; } = true;

    public int InterstitialLoads { get; private set; }

    public int BannerLoads { get; private set; }

    public override void HideBanner() => m_journal.Add("net:hide banner");

    public void Report(string notification)
    {
        // The text is a name with an optional argument after a colon: "available:false" passes
        // false, and "fail:no fill" passes "no fill". Names that read parts[1] throw if the
        // argument is missing, and text after a second colon is dropped.
        var parts = notification.Split(':');
        switch (parts[0])
        {
            case "open": RewardedVideoAdOpenedEvent(); break;
            case "close": RewardedVideoAdClosedEvent(); break;
            case "reward": RewardedVideoAdRewardedEvent(); break;
            case "fail": RewardedVideoAdShowFailedEvent(parts[1]); break;
            case "click": RewardedVideoAdClickedEvent(); break;
            case "available": RewardedVideoAvailabilityChangedEvent(bool.Parse(parts[1])); break;
            case "inter load failed": InterstitialAdLoadFailedEvent(); break;
            case "inter ready": InterstitialAdReadyEvent(); break;
            case "inter show failed": InterstitialAdShowFailedEvent(parts[1]); break;
            case "inter closed": InterstitialAdClosedEvent(); break;
            case "inter click": InterstitialAdClickedEvent(); break;
            case "banner loaded": BannerAdLoadedEvent(); break;
            case "banner failed": BannerAdLoadFailedEvent(parts[1]); break;
            case "banner click": BannerAdClickedEvent(); break;
            // A misspelt name fails the test loudly instead of passing as a notification that had
            // no effect.
            default: throw new ArgumentException($"No such notification: {notification}");
        }
    }

    protected override void ShowRewardedVideo() => m_journal.Add($"net:show rewarded {Placement}");

    protected override void ShowInterstitial() => m_journal.Add($"net:show interstitial {Placement}");

    protected override void ShowBanner() => m_journal.Add("net:show banner");

    protected override void LoadInterstitial()
    {
        // Counted as well as journalled, so a test on retries can compare a number without
        // filtering lines.
        InterstitialLoads++;
        m_journal.Add("net:load interstitial");
    }

    protected override void LoadBanner()
    {
        BannerLoads++;
        m_journal.Add("net:load banner");
    }

    protected override bool IsRewardedVideoReady() => RewardedReady;

    protected override bool IsInterstitialReady() => InterstitialReady;

    /// <summary>
    /// Only notes the moment at which a real network would be subscribed to; notifications come in
    /// through Report.
    /// </summary>
    protected override void OnInitialize() => m_journal.Add("net:subscribe");
}
