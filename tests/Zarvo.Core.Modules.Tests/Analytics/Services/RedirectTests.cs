/*
 * Makes the emulator answer event uploads, remote values and geolocation look-ups with a redirect,
 * and checks that each client treats it as a failed answer. Each test adds a fault rule for one
 * route before the client runs, drives the rig on game time, then reads the captured log and the
 * state left behind. The common evidence is a warning that names the redirect target, next to
 * proof that nothing was lost or overwritten: queued events, cached values or the default location
 * data.
 */
using Zarvo.Analytics.Amplitude;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Core.Modules.Tests.Analytics.Amplitude;
using Zarvo.Core.Modules.Tests.Analytics.RemoteConfig;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;
using Zarvo.ServicesEmulator;

namespace Zarvo.Core.Modules.Tests.Analytics.Services;

/// <summary>
/// A loopback service answering with a redirect to plain http elsewhere. The target's name never resolves
/// (".invalid"), so a client that followed would only fail to connect: what shows it is what it logged.
/// </summary>
public sealed class RedirectTests : IAsyncLifetime
{
    private const string Outside = "http://collector.invalid/2/httpapi";

    private EmulatorFixture m_emulator = null!;

    public async Task InitializeAsync() => m_emulator = await EmulatorFixture.StartAsync();

    public async Task DisposeAsync() => await m_emulator.DisposeAsync();

    /// <summary>
    /// Both permanent and temporary redirects are covered, including 307 and 308, which ask a
    /// client to repeat the POST with its body.
    /// </summary>
    public static TheoryData<int> Statuses => new() { 301, 302, 307, 308 };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void An_upload_redirected_elsewhere_is_not_followed_and_its_events_stay_queued(int status)
    {
        m_emulator.App.Faults.Add(new FaultRule { Route = "events", Status = status, RedirectTo = Outside });
        // Two events fill a batch of two. RetryAttempts leaves room for a second request if the
        // redirect were taken for a transient fault, which the single-request check below would
        // catch.
        using var rig = new AmplitudeRig(m_emulator, m_emulator.Folder.File("queue.jsonl"), new AmplitudeSettings { BatchSize = 2, RetryAttempts = 2, FailureBackoffSeconds = 30 });
        rig.Client.SetLogging(true);
        rig.Client.LogEvent("first", null);
        rig.Client.LogEvent("second", null);

        // Ten seconds stay inside the 30 second failure backoff, so no later upload attempt blurs
        // the request count.
        rig.RunSeconds(10);

        Assert.Equal(2, rig.Client.Queue.Count);
        Assert.Empty(m_emulator.App.Store.Events());
        // One request, to the configured address: a redirect is an answer, not a transient fault worth a retry.
        Assert.Single(m_emulator.App.Requests, r => r.Route == "events");
        var messages = rig.Capture.Entries.Select(e => e.Message).ToList();
        var warning = Assert.Single(rig.Capture.Messages(LogLevel.Warning), m => m.StartsWith("Amplitude upload", StringComparison.Ordinal));
        Assert.Contains($"status {status}, a redirect to {Outside} (redirects are not followed)", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(messages, m => m.Contains("accepted", StringComparison.Ordinal));
        // Client logging is on, and messages of every level are searched, so the key must not
        // appear even in detailed output.
        Assert.DoesNotContain(messages, m => m.Contains(AmplitudeRig.ApiKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Remote_values_redirected_elsewhere_are_a_failed_fetch_naming_the_target()
    {
        // No status is given, so the rule's own default applies and the check below looks only at
        // the target.
        m_emulator.App.Faults.Add(new FaultRule { Route = "config", RedirectTo = Outside });
        var preferences = new FakePreferences();
        // Seeds the cached values before the rig starts. They are the only source of the 45
        // expected below, given as a string and applied as a float.
        preferences.SetString(FirebaseConfig.DefaultConfigsKey, "{\"interstitial_timeout\":\"45\"}");
        using var rig = new ServicesRig(m_emulator, preferences: preferences);
        var config = new SampleConfig();
        rig.Registry.Add(config);
        rig.Start();
        // Taken after Start and compared after the fetch, so only a change made while the waiters
        // ran would fail the test.
        var cacheBefore = rig.Preferences.GetString(FirebaseConfig.DefaultConfigsKey);

        // RunWaiters returns null when the boot has not finished within 60 game seconds, so this
        // shows that the failed fetch does not block it.
        Assert.NotNull(rig.RunWaiters());

        Assert.Equal(45f, config.InterstitialTimeout);
        Assert.Equal(cacheBefore, rig.Preferences.GetString(FirebaseConfig.DefaultConfigsKey));
        Assert.Contains(rig.Capture.Messages(LogLevel.Warning), m => m.StartsWith("Remote configuration fetch failed", StringComparison.Ordinal) && m.Contains($"a redirect to {Outside} (redirects are not followed)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_geolocation_answer_redirected_elsewhere_takes_the_error_path_naming_the_target()
    {
        m_emulator.App.Faults.Add(new FaultRule { Route = "geo", RedirectTo = Outside });
        using var rig = new ServicesRig(m_emulator);
        rig.Start();

        Assert.NotNull(rig.RunWaiters());

        // The failed look-up still leaves a data object behind, marked as not initialised and with
        // InEu false, so readers get defaults rather than null.
        var data = rig.Geo.GeoData!;
        Assert.False(data.IsInited);
        Assert.False(data.InEu);
        Assert.Contains(rig.Capture.Messages(LogLevel.Warning), m => m.StartsWith("Geolocation look-up failed", StringComparison.Ordinal) && m.Contains($"a redirect to {Outside} (redirects are not followed)", StringComparison.Ordinal));
    }
}
