/*
 * Checks the IronSource ad manager, its installer, its start-up waiter and its debug actions
 * against a scripted client instead of the native one. The client and the rig write to one shared
 * journal, so a single list shows the order of client calls (client:), raised events (ev:),
 * analytics reports (ad_) and callbacks. Most tests call the manager or raise a client
 * notification by name, then compare the whole journal, so an extra or misplaced entry fails as
 * surely as a missing one. The container tests build their own manager through the installers,
 * with another scripted client that writes to the same journal.
 */
using Zarvo.Ads;
using Zarvo.Ads.IronSource;
using Zarvo.Analytics;
using Zarvo.Core.Commands;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Core.Modules.Tests.Ads.IronSource;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor and Dispose run around every
/// one and no journal entries carry over.
/// </summary>
public sealed class IronSourceAdManagerTests : IDisposable
{
    private readonly AdsRig m_rig = new();
    private readonly ScriptedIronSourceClient m_client;
    private readonly IronSourceAdConfig m_config = new();
    private readonly IronSourceAdManager m_manager;

    /// <summary>
    /// The manager is initialized here, so its client subscriptions exist before a test raises
    /// anything. The exact comparisons below rely on the journal being empty when this constructor
    /// ends.
    /// </summary>
    public IronSourceAdManagerTests()
    {
        m_client = new ScriptedIronSourceClient(m_rig.Journal);
        m_config.SetKey("android-key", "ios-key");
        m_manager = new IronSourceAdManager(m_client, m_config, m_rig.Analytics, m_rig.Preferences, m_rig.Clock, m_rig.Log);
        m_manager.Initialize();
        m_rig.Watch(m_manager);
    }

    /// <summary>
    /// Each row pairs a notification with the complete journal it must leave, in order. A closed
    /// interstitial and one that failed to show both load the next at once, while a failed banner
    /// load is only reported.
    /// </summary>
    public static TheoryData<string, string[]> Notifications => new()
    {
        { "rewarded available", ["ev:available True"] },
        { "rewarded opened", ["ev:rewarded started"] },
        { "rewarded clicked", ["ev:rewarded clicked"] },
        { "interstitial clicked", ["ev:interstitial clicked"] },
        { "interstitial closed", ["ad_interstitial_show()", "ev:interstitial closed", "client:load interstitial"] },
        { "interstitial show failed", ["ad_interstitial_fail(fail_reason=1037)", "ev:interstitial show failed", "client:load interstitial"] },
        { "banner loaded", ["ad_banner_show()"] },
        { "banner load failed", ["ad_banner_fail(fail_reason=606)"] },
        { "banner clicked", ["ev:banner clicked"] },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void Each_client_notification_reaches_its_rule(string notification, string[] expected)
    {
        m_client.Raise(notification);
        Assert.Equal(expected, m_rig.Journal);
    }

    /// <summary>
    /// The close is raised before the reward, so a reward that arrives late must still count: the
    /// journal holds the cancel report and onFinished first, then the show report and onSuccess.
    /// The error callback is passed only to prove that it stays silent.
    /// </summary>
    [Fact]
    public void A_rewarded_video_runs_through_the_client_and_its_reports()
    {
        m_manager.TryShowRewardedVideo(m_rig.Note("onClosed"), m_rig.Note("onFinished"), m_rig.Note("onSuccess"), m_rig.NoteError("onError"), "coins");
        m_client.Raise("rewarded opened");
        m_client.Raise("rewarded closed");
        m_client.Raise("rewarded rewarded");

        Assert.Equal(
            [
                "ad_rewarded_start(placement=coins)", "client:show rewarded coins", "ev:rewarded started", "onClosed",
                "ad_rewarded_cancel(placement=coins)", "onFinished", "ad_rewarded_show(placement=coins)", "onSuccess", "ev:rewarded",
            ],
            m_rig.Journal);
        Assert.DoesNotContain("ev:rewarded clicked", m_rig.Journal);
    }

    /// <summary>
    /// The three null callbacks show that a caller may leave them out. Clearing the journal drops
    /// the start report and the client's show call, leaving what the failure itself causes. The
    /// code 509 must reach both the report and onError, and the report still names the placement
    /// given to the show call.
    /// </summary>
    [Fact]
    public void A_rewarded_show_failure_passes_the_code_as_decimal_text()
    {
        m_manager.TryShowRewardedVideo(null, null, null, m_rig.NoteError("onError"), "coins");
        m_rig.Journal.Clear();
        m_client.Raise("rewarded show failed");
        Assert.Equal(["ad_rewarded_fail(fail_reason=509,placement=coins)", "onError(509)", "ev:rewarded show failed"], m_rig.Journal);
    }

    /// <summary>
    /// Unlike a close or a failed show, a failed load writes nothing but the retry, and exactly one
    /// retry may happen within the five seconds. The ready notification must leave the attempt
    /// counter at zero.
    /// </summary>
    [Fact]
    public void A_load_failure_is_retried_through_the_client()
    {
        m_client.Raise("interstitial load failed");
        m_rig.Seconds(5);
        Assert.Equal(["client:load interstitial"], m_rig.Journal);
        m_client.Raise("interstitial ready");
        Assert.Equal(0, m_manager.InterstitialReloadAttempts);
    }

    /// <summary>
    /// The interstitial is shown before the readiness flags are turned off, so it relies on the
    /// scripted client being ready by default. The first DisplayBanner only loads the banner; once
    /// "banner loaded" has been raised, the second call displays it.
    /// </summary>
    [Fact]
    public void Show_load_and_readiness_map_onto_the_client()
    {
        Assert.True(m_manager.ShowInterstitial("after_result_screen"));
        m_client.InterstitialReady = false;
        m_client.RewardedAvailable = false;
        Assert.False(m_manager.IsInterstitialAvailable);
        Assert.False(m_manager.IsRewardedVideoAvailable);
        m_manager.DisplayBanner();
        m_client.Raise("banner loaded");
        m_manager.DisplayBanner();
        m_manager.HideBanner();

        Assert.Equal(
            [
                "ad_interstitial_start(placement=after_result_screen)", "client:show interstitial after_result_screen",
                "client:load banner Banner Bottom", "ad_banner_show()", "client:display banner", "client:hide banner",
            ],
            m_rig.Journal);
    }

    [Fact]
    public void Start_up_enables_adapter_debug_starts_three_units_tracks_the_network_and_loads_an_interstitial()
    {
        m_manager.InitializeIronSource();
        // Follows the platform the tests run on, so any system other than Android expects the iOS
        // key.
        var key = OperatingSystem.IsAndroid() ? "android-key" : "ios-key";
        // The order is part of the check: adapter debug comes before the three units, and the
        // first interstitial load comes last.
        Assert.Equal(
            [
                "client:adapters debug True", $"client:init {key} RewardedVideo", $"client:init {key} Interstitial",
                $"client:init {key} Banner", "client:track network True", "client:load interstitial",
            ],
            m_rig.Journal);
    }

    /// <summary>
    /// Awaiting counts as consent, just like Enabled; only Disabled withholds it. The do_not_sell
    /// value is the opposite of the consent and is sent as lower-case text, so Disabled gives
    /// consent False and do_not_sell=true.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsStatus.Disabled, "False", "true")]
    [InlineData(AnalyticsStatus.Enabled, "True", "false")]
    [InlineData(AnalyticsStatus.Awaiting, "True", "false")]
    public void Consent_goes_to_the_client_with_do_not_sell(AnalyticsStatus status, string consent, string doNotSell)
    {
        m_manager.OnShareAdsDataValueSet(status);
        Assert.Equal([$"client:consent {consent}", $"client:meta do_not_sell={doNotSell}"], m_rig.Journal);
    }

    [Fact]
    public void Initialising_again_subscribes_nothing_twice()
    {
        m_manager.OnShareAdsDataValueSet(AnalyticsStatus.Enabled);
        m_manager.Initialize();
        // Each of the client's events must have exactly one handler after the second Initialize.
        Assert.All(m_client.HandlerCounts, c => Assert.Equal(1, c));
        // Removes the consent entries, so the next comparison sees only the click. A doubled
        // subscription would journal it twice.
        m_rig.Journal.Clear();
        m_client.Raise("rewarded clicked");
        Assert.Equal(["ev:rewarded clicked"], m_rig.Journal);
    }

    /// <summary>
    /// GetKey takes the platform as an argument, so both branches can be tested on any machine.
    /// </summary>
    [Theory]
    [InlineData(true, "A")]
    [InlineData(false, "I")]
    public void The_cross_platform_key_picks_by_platform(bool android, string expected) =>
        Assert.Equal(expected, new CrossPlatformKey("A", "I").GetKey(android));

    /// <summary>
    /// The installer and the manager each check the configuration themselves, because the manager
    /// can also be built without the installer, as this class does.
    /// </summary>
    [Fact]
    public void A_configuration_of_another_network_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new IronSourceInstaller(new TestAdConfig(), m_client));
        Assert.Throws<ArgumentException>(() => new IronSourceAdManager(m_client, new TestAdConfig(), m_rig.Analytics, m_rig.Preferences, m_rig.Clock, m_rig.Log));
    }

    [Fact]
    public void Installed_it_replaces_the_simulator_under_the_proxy_and_its_waiter_starts_the_client()
    {
        using var container = Container(inAuthoringTool: false);

        var ads = container.Resolve<IAds>();
        var proxy = Assert.IsType<ZarvoAdsProxy>(ads);
        var manager = Assert.IsType<IronSourceAdManager>(proxy.Ads);
        // The manager under the proxy and the one resolved by its own type must be one object;
        // otherwise some callers would talk to a manager that was never started.
        Assert.Same(manager, container.Resolve<IronSourceAdManager>());
        Assert.True(manager.IsInitialized);
        // The user-acquisition milestones hear the ads through the proxy, as every other listener does.
        Assert.Same(proxy, Assert.Single(container.ResolveAll<IAdEventSource>()));

        var waiter = Assert.Single(container.ResolveAll<IWaiter>());
        Assert.Equal(-999, Assert.IsType<IronSourceInitializer>(waiter).Order);
        var command = waiter.GetWaiter()!;
        bool? result = null;
        // Subscribed before Execute, because the result is read straight afterwards: the command
        // has to complete within that call.
        command.Completed += (_, ok) => result = ok;
        command.Execute();
        Assert.True(result);
        // The container's client is not m_client, but both write to the rig's journal, so the
        // start-up shows here.
        Assert.Contains("client:track network True", m_rig.Journal);
        Assert.NotNull(container.Resolve<IronSourceDebug>());
        Assert.NotNull(container.Resolve<ShowInterstitialCommand.Factory>());
    }

    [Fact]
    public void The_cooldown_is_the_remote_interstitial_timeout_and_the_configuration_joins_the_remote_values()
    {
        var registry = new Zarvo.Analytics.RemoteConfig.RemoteConfigRegistry();
        // The registry is the optional last argument, which the other tests leave out. Building
        // the manager is enough to register the configuration; Initialize is not called here.
        _ = new IronSourceAdManager(m_client, m_config, m_rig.Analytics, m_rig.Preferences, m_rig.Clock, m_rig.Log, registry);
        Assert.Same(m_config, Assert.Single(registry.Configs));

        // As the boot applies remote values: every marked field of the configuration and its bases.
        var field = Enumerable.Empty<System.Reflection.FieldInfo>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is asked for its own.
        for (var type = m_config.GetType(); type != null; type = type.BaseType)
        {
            field = field.Concat(type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly));
        }

        // Exactly one field may carry the attribute; marking a second one in the configuration or
        // its bases makes this fail.
        var (info, remote) = Assert.Single(
            field.Select(f => (f, r: (Zarvo.Analytics.RemoteConfig.RemoteField?)System.Reflection.CustomAttributeExtensions.GetCustomAttribute<Zarvo.Analytics.RemoteConfig.RemoteField>(f, true))),
            p => p.r != null);
        Assert.Equal(AbstractAdConfig.InterstitialTimeoutKey, remote!.Name);
        Assert.True(remote.TryParse("12.5", out var value));
        // The parsed value is written straight into the field, and the property must then return
        // it: the text "12.5" becomes 12.5f.
        info.SetValue(m_config, value);
        Assert.Equal(12.5f, m_config.InterstitialTimeout);
    }

    /// <summary>
    /// With the authoring flag set, the installer leaves the simulator under the proxy and binds no
    /// waiter, so nothing in the boot would start the client.
    /// </summary>
    [Fact]
    public void In_the_authoring_tool_the_simulator_stays_and_the_client_is_never_started()
    {
        using var container = Container(inAuthoringTool: true);

        var proxy = Assert.IsType<ZarvoAdsProxy>(container.Resolve<IAds>());
        Assert.IsType<Zarvo.Ads.Simulator.ZarvoAdsSimulator>(proxy.Ads);
        Assert.Empty(container.ResolveAll<IWaiter>());
        Assert.DoesNotContain(m_rig.Journal, e => e.StartsWith("client:init", StringComparison.Ordinal));
    }

    /// <summary>
    /// The waiter is built by hand around a client whose Init throws. The command must still
    /// complete with true, so that the failure shows up in the error log and does not stop the
    /// boot.
    /// </summary>
    [Fact]
    public void A_client_that_throws_at_start_up_is_logged_and_the_boot_goes_on()
    {
        var throwing = new ThrowingClient(m_client);
        var manager = new IronSourceAdManager(throwing, m_config, m_rig.Analytics, m_rig.Preferences, m_rig.Clock, m_rig.Log);
        var waiter = new IronSourceInitializer(new ActionCommand.Factory(), manager, m_rig.Log);
        bool? result = null;
        var command = waiter.GetWaiter();
        command.Completed += (_, ok) => result = ok;
        command.Execute();

        Assert.True(result);
        Assert.True(m_rig.Capture.Contains(LogLevel.Error, "IronSource could not be started"));
    }

    [Fact]
    public void The_debug_actions_reach_the_client()
    {
        var options = new Zarvo.Core.UI.Debug.DebugOptions();
        new IronSourceDebug(m_client).AddTo(options);
        // The cast throws if this category holds anything but actions, so the plugin version has
        // to sit in its own information category, checked below.
        foreach (var action in options.InCategory(IronSourceDebug.Category).Cast<Zarvo.Core.UI.Debug.DebugActionOption>())
        {
            action.Invoke();
        }

        Assert.Equal(["client:validate integration", "client:adapters debug True"], m_rig.Journal);
        Assert.Equal("test-1.0", Assert.Single(options.InCategory(IronSourceDebug.InfoCategory)).Display);
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Composes the ads the way the installers do: shared services first, then the defaults and the
    /// proxy, and the IronSource installer after them so that it can replace the simulator. Nothing
    /// is resolved before FinishInstall. The caller disposes the container.
    /// </summary>
    private DiContainer Container(bool inAuthoringTool)
    {
        var container = new DiContainer(m_rig.Log);
        container.BindInstance(m_rig.Log);
        container.BindInstance<IAnalytics>(m_rig.Analytics);
        container.BindInstance<IPreferences>(m_rig.Preferences);
        container.BindInstance(new ActionCommand.Factory());
        AdsInstaller.InstallDefaults(container, m_rig.Clock.RealTime);
        AdsInstaller.InstallProxy(container);
        container.Install(new IronSourceInstaller(m_config, new ScriptedIronSourceClient(m_rig.Journal), inAuthoringTool));
        container.FinishInstall();
        return container;
    }

    /// <summary>
    /// Passes its calls on to the inner client except Init, which throws, so the start-up fails at
    /// its first ad unit. Most events accept handlers and drop them, since the test that uses this
    /// client raises none.
    /// </summary>
    private sealed class ThrowingClient(ScriptedIronSourceClient inner) : IIronSourceClient
    {
        public event Action<bool>? RewardedVideoAvailabilityChanged { add => inner.RewardedVideoAvailabilityChanged += value; remove => inner.RewardedVideoAvailabilityChanged -= value; }
        public event Action? RewardedVideoAdOpened { add { } remove { } }
        public event Action? RewardedVideoAdClosed { add { } remove { } }
        public event Action<string>? RewardedVideoAdRewarded { add { } remove { } }
        public event Action<IronSourceError>? RewardedVideoAdShowFailed { add { } remove { } }
        public event Action? RewardedVideoAdClicked { add { } remove { } }
        public event Action? InterstitialAdClicked { add { } remove { } }
        public event Action? InterstitialAdReady { add { } remove { } }
        public event Action<IronSourceError>? InterstitialAdLoadFailed { add { } remove { } }
        public event Action<IronSourceError>? InterstitialAdShowFailed { add { } remove { } }
        public event Action? InterstitialAdClosed { add { } remove { } }
        public event Action? BannerAdLoaded { add { } remove { } }
        public event Action<IronSourceError>? BannerAdLoadFailed { add { } remove { } }
        public event Action? BannerAdClicked { add { } remove { } }

        public string PluginVersion => inner.PluginVersion;

        public void Init(string appKey, IronSourceAdUnit adUnit) => throw new InvalidOperationException("native client missing");

        public void SetAdaptersDebug(bool enabled) => inner.SetAdaptersDebug(enabled);

        public void ValidateIntegration() => inner.ValidateIntegration();

        public void ShouldTrackNetworkState(bool track) => inner.ShouldTrackNetworkState(track);

        public void SetConsent(bool consent) => inner.SetConsent(consent);

        public void SetMetaData(string key, string value) => inner.SetMetaData(key, value);

        public void ShowRewardedVideo(string placement) => inner.ShowRewardedVideo(placement);

        public bool IsRewardedVideoAvailable() => inner.IsRewardedVideoAvailable();

        public void LoadInterstitial() => inner.LoadInterstitial();

        public bool IsInterstitialReady() => inner.IsInterstitialReady();

        public void ShowInterstitial(string placement) => inner.ShowInterstitial(placement);

        public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position) => inner.LoadBanner(size, position);

        public void DisplayBanner() => inner.DisplayBanner();

        public void HideBanner() => inner.HideBanner();
    }
}
