/*
 * Checks how the application object turns reports from the host into Pause, Focus and Quit events.
 * One test records the events while states repeat and change, the other measures allocation when
 * nothing changes.
 */
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Hosting;

public sealed class ApplicationEventsTests
{
    [Fact]
    public void Pause_focus_and_quit_are_heard_once_per_change_and_quit_once_when_the_host_closes()
    {
        var heard = new List<string>();
        var host = new HeadlessHost();
        var app = host.Engine.Application;
        app.Pause += p => heard.Add(p ? "pause" : "resume");
        app.Focus += f => heard.Add(f ? "focus" : "blur");
        app.Quit += () => heard.Add("quit");
        // Subscribed after the recorder, it shows that a listener's exception does not escape
        // SetFocus; otherwise the calls below would not run.
        app.Focus += _ => throw new InvalidOperationException("a broken listener");

        host.Pause();
        host.Pause();
        host.SetFocus(false);
        host.SetFocus(true);
        host.Resume();
        host.Dispose();
        host.Pause();

        Assert.Equal(["pause", "blur", "focus", "resume", "quit"], heard);
        Assert.True(app.IsQuitting);
    }

    [Fact]
    public void Reporting_the_unchanged_state_every_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var app = host.Engine.Application;
        app.Focus += _ => { };
        app.Pause += _ => { };
        // Settles both states before measuring, so the loop only repeats them.
        app.SetFocus(true);
        app.SetPaused(false);

        var before = ThreadBytes.Mark();
        for (var i = 0; i < 100; i++)
        {
            app.SetFocus(true);
            app.SetPaused(false);
        }

        Assert.Equal(0, ThreadBytes.Since(before));
    }
}
