/*
 * Takes the place of the IronSource client so that the code using it can be tested without the
 * SDK. Commands are written to the shared journal as "client:" lines, while the two readiness
 * queries return flags set by the test and leave no line. Notifications run the other way: Raise
 * maps a text to one event and invokes its handlers. HandlerCounts shows how many handlers are
 * attached, which reveals a repeated subscription.
 */
using Zarvo.Ads.IronSource;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>An IronSource client that journals every call and lets the test raise every notification.</summary>
public sealed class ScriptedIronSourceClient : IIronSourceClient
{
    private readonly List<string> m_journal;

    public ScriptedIronSourceClient(List<string> journal)
    {
        m_journal = journal;
    }

    /// <summary>
    /// Invoked only from Raise. Showing or loading an ad does not trigger them, so a test decides
    /// when, and whether, the network answers.
    /// </summary>
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<string>? RewardedVideoAdRewarded;
    public event Action<IronSourceError>? RewardedVideoAdShowFailed;
    public event Action? RewardedVideoAdClicked;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdReady;
    public event Action<IronSourceError>? InterstitialAdLoadFailed;
    public event Action<IronSourceError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClosed;
    public event Action? BannerAdLoaded;
    public event Action<IronSourceError>? BannerAdLoadFailed;
    public event Action? BannerAdClicked;

    /// <summary>
    /// Changing this flag does not raise RewardedVideoAvailabilityChanged; a test that needs both
    /// must also call Raise.
    /// </summary>
    public bool RewardedAvailable { get; set; } = true;

    public bool InterstitialReady { get; set; } = true;

    /// <summary>
    /// A fixed text, so expected values that contain the version stay the same between runs.
    /// </summary>
    public string PluginVersion => "test-1.0";

    /// <summary>How many handlers each notification has, to see nothing is subscribed twice.</summary>
    public int[] HandlerCounts =>
    [
        Count(RewardedVideoAvailabilityChanged), Count(RewardedVideoAdOpened), Count(RewardedVideoAdClosed), Count(RewardedVideoAdRewarded),
        Count(RewardedVideoAdShowFailed), Count(RewardedVideoAdClicked), Count(InterstitialAdClicked), Count(InterstitialAdReady),
        Count(InterstitialAdLoadFailed), Count(InterstitialAdShowFailed), Count(InterstitialAdClosed), Count(BannerAdLoaded),
        Count(BannerAdLoadFailed), Count(BannerAdClicked),
    ];

    /// <summary>
    /// The arguments are part of the line, so a test can check the key and ad unit as well as the
    /// order of set-up calls.
    /// </summary>
    public void Init(string appKey, IronSourceAdUnit adUnit) => m_journal.Add($"client:init {appKey} {adUnit}");

    public void SetAdaptersDebug(bool enabled) => m_journal.Add($"client:adapters debug {enabled}");

    public void ValidateIntegration() => m_journal.Add("client:validate integration");

    public void ShouldTrackNetworkState(bool track) => m_journal.Add($"client:track network {track}");

    public void SetConsent(bool consent) => m_journal.Add($"client:consent {consent}");

    public void SetMetaData(string key, string value) => m_journal.Add($"client:meta {key}={value}");

    public void ShowRewardedVideo(string placement) => m_journal.Add($"client:show rewarded {placement}");

    /// <summary>
    /// Left out of the journal, so code that polls readiness does not crowd the lines a test
    /// compares.
    /// </summary>
    public bool IsRewardedVideoAvailable() => RewardedAvailable;

    public void LoadInterstitial() => m_journal.Add("client:load interstitial");

    public bool IsInterstitialReady() => InterstitialReady;

    public void ShowInterstitial(string placement) => m_journal.Add($"client:show interstitial {placement}");

    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position) => m_journal.Add($"client:load banner {size} {position}");

    public void DisplayBanner() => m_journal.Add("client:display banner");

    public void HideBanner() => m_journal.Add("client:hide banner");

    /// <summary>
    /// An event without handlers is skipped silently, so a test that expects a reaction has to
    /// check for its effect.
    /// </summary>
    public void Raise(string notification)
    {
        // The code follows from the length of the text. Only "interstitial load failed" uses this
        // error; its 24 characters give 24 * 100 + 7 = 2407. The other failures carry fixed codes
        // written in their own cases.
        var error = new IronSourceError(notification.Length * 100 + 7, "scripted");
        switch (notification)
        {
            // This text can only announce that a video became available; the value passed is true
            // whatever RewardedAvailable holds.
            case "rewarded available": RewardedVideoAvailabilityChanged?.Invoke(true); break;
            case "rewarded opened": RewardedVideoAdOpened?.Invoke(); break;
            case "rewarded closed": RewardedVideoAdClosed?.Invoke(); break;
            case "rewarded rewarded": RewardedVideoAdRewarded?.Invoke("DefaultRewardedVideo"); break;
            case "rewarded show failed": RewardedVideoAdShowFailed?.Invoke(new IronSourceError(509, "no fill")); break;
            case "rewarded clicked": RewardedVideoAdClicked?.Invoke(); break;
            case "interstitial clicked": InterstitialAdClicked?.Invoke(); break;
            case "interstitial ready": InterstitialAdReady?.Invoke(); break;
            case "interstitial load failed": InterstitialAdLoadFailed?.Invoke(error); break;
            case "interstitial show failed": InterstitialAdShowFailed?.Invoke(new IronSourceError(1037, "expired")); break;
            case "interstitial closed": InterstitialAdClosed?.Invoke(); break;
            case "banner loaded": BannerAdLoaded?.Invoke(); break;
            case "banner load failed": BannerAdLoadFailed?.Invoke(new IronSourceError(606, "no fill")); break;
            case "banner clicked": BannerAdClicked?.Invoke(); break;
            // Texts must match exactly, so a typing mistake stops the test here.
            default: throw new ArgumentException($"No such notification: {notification}");
        }
    }

    /// <summary>
    /// An event with no handlers is null and counts as 0. The same handler added twice counts as 2,
    /// which is how double subscription shows up.
    /// </summary>
    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
