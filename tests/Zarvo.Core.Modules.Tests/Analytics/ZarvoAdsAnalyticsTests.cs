/*
 * Checks how the hub passes events on to its backends: which ones a mask reaches, which default
 * parameters are added, and what happens before a backend is ready, while sharing is disabled or
 * when a client throws. Tests register RecordingManagers through the rig, send through the hub or
 * a ZarvoAnalyticsProxy, then read each manager's Sent list and the captured log. Creating a proxy
 * is enough to give the hub its secs_in_game default.
 */
using Zarvo.Analytics;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Timing;

namespace Zarvo.Core.Modules.Tests.Analytics;

public sealed class ZarvoAdsAnalyticsTests : IDisposable
{
    private readonly HubRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// The order matters: the reached lists in the test data follow it, because the result is
    /// filtered from managers created in this order.
    /// </summary>
    private static readonly AnalyticsType[] Services = { AnalyticsType.Facebook, AnalyticsType.AppMetrica, AnalyticsType.Firebase, AnalyticsType.Appsflyer, AnalyticsType.Amplitude };

    [Theory]
    [InlineData(AnalyticsType.UA, new[] { AnalyticsType.Firebase, AnalyticsType.Appsflyer })]
    [InlineData(AnalyticsType.Default, new[] { AnalyticsType.Facebook, AnalyticsType.AppMetrica, AnalyticsType.Amplitude })]
    [InlineData(AnalyticsType.AppMetrica, new[] { AnalyticsType.AppMetrica })]
    [InlineData(AnalyticsType.All, new[] { AnalyticsType.Facebook, AnalyticsType.AppMetrica, AnalyticsType.Firebase, AnalyticsType.Appsflyer, AnalyticsType.Amplitude })]
    public void An_event_reaches_exactly_the_backends_its_mask_names(AnalyticsType mask, AnalyticsType[] reached)
    {
        // ToList registers the managers now and once. A lazy Select would register new ones when
        // the assertion enumerates it, after the event has gone.
        var managers = Services.Select(t => m_rig.Add(t)).ToList();

        m_rig.Hub.CustomEvent("x", null, mask, false);

        // Counting exactly one means that a backend receiving the event twice is treated as a
        // mismatch too.
        Assert.Equal(reached, managers.Where(m => m.Sent.Count == 1).Select(m => m.Type));
    }

    [Fact]
    public void A_backend_with_no_hub_given_says_so_instead_of_reporting_to_the_process_wide_one()
    {
        var o = m_rig.Host.Engine.CreateObject("unwired backend");
        // Built by hand on an inactive object and never given a hub, unlike the managers that the
        // rig adds.
        o.SetActive(false);
        var manager = o.AddComponent<RecordingManager>();

        var e = Assert.Throws<InvalidOperationException>(() => manager.Hub);
        Assert.Contains("no analytics hub", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Defaults_follow_the_callers_parameters_in_filler_order_and_only_when_asked()
    {
        var manager = m_rig.Add(AnalyticsType.Amplitude);
        var clock = new ManualClock();
        // 12.9 seconds must be reported as 12: the value is cut to whole seconds, where rounding
        // would give 13.
        clock.Advance(12.9);
        var proxy = new ZarvoAnalyticsProxy(m_rig.Hub, clock);
        // Added after the proxy's own filler, so session_id comes after secs_in_game. A filler can
        // be handed null when there are no parameters yet, and what it returns is what goes on.
        proxy.ParametersFiller.Add(d =>
        {
            d ??= new();
            d["session_id"] = 4;
            return d;
        });

        proxy.CustomEvent("with", new Dictionary<string, object?> { ["level"] = 2 }, AnalyticsType.Default, true);
        proxy.CustomEvent("without", new Dictionary<string, object?> { ["level"] = 2 }, AnalyticsType.Default, false);

        // The caller's level comes first, then the defaults in the order their fillers were added.
        Assert.Equal(new[] { "level", "secs_in_game", "session_id" }, manager.Sent[0].Parameters.Keys);
        Assert.Equal(12, manager.Sent[0].Parameters["secs_in_game"]);
        Assert.Equal(new[] { "level" }, manager.Sent[1].Parameters.Keys);
    }

    [Fact]
    public void A_caller_setting_a_default_name_keeps_its_value_its_event_is_untouched_and_one_warning_is_logged()
    {
        var manager = m_rig.Add(AnalyticsType.Amplitude);
        // The instance is not needed afterwards; constructing it attaches the default filler to
        // the hub.
        _ = new ZarvoAnalyticsProxy(m_rig.Hub, new ManualClock());
        var own = new AnalyticsEvent("e").AddParameter("secs_in_game", "mine");

        // The same event object is sent twice, so the single warning asserted below shows that the
        // clash is reported once and not per send.
        m_rig.Hub.CustomEvent(own, AnalyticsType.All, true);
        m_rig.Hub.CustomEvent(own, AnalyticsType.All, true);

        Assert.All(manager.Sent, s => Assert.Equal("mine", s.Parameters["secs_in_game"]));
        // The defaults are merged into what is sent, not into the caller's event, which can
        // therefore be reused.
        Assert.Single(own.Parameters);
        Assert.Single(m_rig.Capture.Messages(LogLevel.Warning), m => m.Contains("secs_in_game", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_before_initialisation_are_sent_in_order_when_it_comes()
    {
        var manager = m_rig.Add(AnalyticsType.Facebook, ready: false);
        m_rig.Hub.CustomEvent("a", null, AnalyticsType.All, false);
        m_rig.Hub.CustomEvent("b", null, AnalyticsType.All, false);
        Assert.Empty(manager.Sent);

        // Readiness is raised before OnInitialized, the call that sends what was queued.
        manager.Ready = true;
        manager.OnInitialized();

        Assert.Equal(new[] { "a", "b" }, manager.Sent.Select(s => s.Name));
        // The queue must end up empty, or a later flush would send a and b a second time.
        Assert.Empty(manager.AwaitingAnalyticsEvents);
    }

    [Fact]
    public void Disabled_before_initialisation_discards_the_queue_for_good()
    {
        var manager = m_rig.Add(AnalyticsType.Facebook, ready: false);
        m_rig.Hub.CustomEvent("a", null, AnalyticsType.All, false);

        // Drops the already queued a; b arrives while sending is off and is not queued either.
        // Enabling again after initialisation therefore finds nothing to send.
        m_rig.Hub.OnShareAnalyticsDataValueSet(AnalyticsStatus.Disabled);
        m_rig.Hub.CustomEvent("b", null, AnalyticsType.All, false);
        manager.Ready = true;
        manager.OnInitialized();
        m_rig.Hub.OnShareAnalyticsDataValueSet(AnalyticsStatus.Enabled);

        Assert.Empty(manager.Sent);
    }

    [Fact]
    public void Awaiting_sends_like_enabled_and_a_late_backend_takes_the_hubs_status()
    {
        // Set while no backend is registered, so the late one can only get the status from the hub
        // when it joins.
        m_rig.Hub.OnShareAnalyticsDataValueSet(AnalyticsStatus.Awaiting);
        var late = m_rig.Add(AnalyticsType.Amplitude);

        m_rig.Hub.CustomEvent("a", null, AnalyticsType.All, false);

        Assert.Equal(AnalyticsStatus.Awaiting, late.SendStatus);
        Assert.Single(late.Sent);
    }

    [Fact]
    public void A_sent_event_is_logged_with_the_backends_name_and_its_parameters()
    {
        m_rig.Add(AnalyticsType.Amplitude);
        _ = new ZarvoAnalyticsProxy(m_rig.Hub, new ManualClock());

        m_rig.Hub.CustomEvent("ad_banner_show", null, AnalyticsType.Default, true);
        m_rig.Hub.CustomEvent("plain", null, AnalyticsType.Default, false);

        // One line per sent event: the backend's type in lower case, the event name, then the
        // parameters in brackets, which stay empty when there are none. The manual clock has not
        // moved, hence 0 seconds.
        var info = m_rig.Capture.Messages(LogLevel.Info).ToList();
        Assert.Contains("[event_amplitude] ad_banner_show (\"secs_in_game\": \"0\")", info);
        Assert.Contains("[event_amplitude] plain ()", info);
    }

    [Fact]
    public void A_failing_client_is_logged_and_the_other_backends_still_get_the_event()
    {
        // The failing backend is registered ahead of the healthy one, so an exception that escaped
        // its send could keep the event from the second.
        var failing = m_rig.Add(AnalyticsType.Facebook);
        failing.Failure = new InvalidOperationException("client broke");
        var other = m_rig.Add(AnalyticsType.Amplitude);

        m_rig.Hub.CustomEvent("a", null, AnalyticsType.All, false);

        Assert.Single(other.Sent);
        Assert.Contains(m_rig.Capture.Messages(LogLevel.Error), m => m.Contains("client broke", StringComparison.Ordinal));
        // The info line stands for a completed send, so a failed one leaves only the error.
        Assert.DoesNotContain(m_rig.Capture.Messages(LogLevel.Info), m => m.StartsWith("[event_facebook]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_deactivated_backend_unregisters()
    {
        var manager = m_rig.Add(AnalyticsType.Amplitude);
        // Deactivating the scene object is enough to leave the hub; no separate unregister call is
        // made.
        manager.SceneObject.SetActive(false);

        m_rig.Hub.CustomEvent("a", null, AnalyticsType.All, false);

        Assert.Empty(manager.Sent);
        Assert.Empty(m_rig.Hub.Managers);
    }
}
