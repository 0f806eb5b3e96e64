/*
 * Checks the day-after return event on the composed services instead of a hand-built controller.
 * ServicesRig starts them on the emulator fixture, and the test steps the host's own clock between
 * pause and resume while the Firebase recorder collects what is sent.
 */
using Zarvo.Analytics;
using Zarvo.Core.Modules.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Analytics;

/// <summary>The user-acquisition controller as the analytics installer composes it, on the headless host's stepped clock.</summary>
public sealed class UASessionTests : IAsyncLifetime
{
    private EmulatorFixture m_emulator = null!;

    public async Task InitializeAsync() => m_emulator = await EmulatorFixture.StartAsync();

    public async Task DisposeAsync() => await m_emulator.DisposeAsync();

    [Fact]
    public void A_session_paused_and_resumed_a_day_and_a_minute_after_the_first_launch_sends_the_return_once()
    {
        using var rig = new ServicesRig(m_emulator, frameTime: 1f / 60f);
        var ua = rig.Start().Single(r => r.Type == AnalyticsType.Firebase);
        rig.Host.RunFrames(3);
        Assert.Contains("sessions_start_1", ua.Sent.Select(s => s.Name));

        // Filters the recorder again on each call, so the checks below see the running total and
        // not a copy taken here.
        List<string> Returns() => ua.Sent.Select(s => s.Name).Where(n => n == "day_1_retention").ToList();

        rig.Host.Pause();
        // 23 hours 59 minutes away, plus the few frames already run: still under a day. The 120
        // seconds below carry it past.
        rig.Host.Clock.Advance((24 * 3600) - 60);
        rig.Host.Resume();
        rig.Host.RunFrames(2);
        Assert.Empty(Returns());

        rig.Host.Pause();
        rig.Host.Clock.Advance(120);
        rig.Host.Resume();
        rig.Host.RunFrames(2);
        Assert.Single(Returns());

        rig.Host.Pause();
        rig.Host.Clock.Advance(3600);
        rig.Host.Resume();
        rig.Host.RunFrames(2);
        Assert.Single(Returns());
        // The controller's own data must also remember the return, since that flag is what tells
        // it the event has been sent.
        Assert.True(rig.Container.Resolve<UAEventsController>().Data.WasDay1Retention);
    }
}
