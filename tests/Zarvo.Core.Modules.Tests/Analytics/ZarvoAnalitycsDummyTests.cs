/*
 * Checks that the dummy analytics service drops events sent through either CustomEvent overload
 * without logging them, and that setting the data-sharing status writes exactly one log entry,
 * which carries the new status and the IsEnabled value.
 */
using Zarvo.Analytics;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Analytics;

public sealed class ZarvoAnalitycsDummyTests
{
    [Fact]
    public void Ignores_events_and_logs_only_status_changes()
    {
        var sink = new CapturingLogSink();
        var dummy = new ZarvoAnalitycsDummy(new Log(sink));

        dummy.CustomEvent("game_start", new Dictionary<string, object?> { ["a"] = 1 }, AnalyticsType.All, true);
        dummy.CustomEvent(new AnalyticsEvent("x"), AnalyticsType.All, false);
        Assert.Empty(sink.Entries);

        dummy.OnShareAnalyticsDataValueSet(AnalyticsStatus.Awaiting);

        Assert.Equal("ZarvoAnalitycsDummy. OnShareAnalyticsDataValueSet: Awaiting (IsEnabled=True)", Assert.Single(sink.Entries).Message);
    }
}
