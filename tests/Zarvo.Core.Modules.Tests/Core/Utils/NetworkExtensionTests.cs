/*
 * Tests the internet reachability probe without a network: FakeHandler stands behind the
 * HttpClient and replies as the test dictates. Check builds a probe, starts one request and
 * collects the callback's results in m_answers. The tests then advance the host's frames, because
 * both the time limit and the delivery of answers depend on them. A request must lead to exactly
 * one answer, however it ends.
 */
using System.Net;
using Zarvo.Core.Utils;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Core.Utils;

public sealed class NetworkExtensionTests : IDisposable
{
    private static readonly Uri Address = new("https://probe.example.test/ping");
    private readonly TestHost m_host = new(0.1f);
    private readonly FakeHandler m_handler = new();
    private readonly List<bool> m_answers = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>Answers the probe as the test says: a status, an exception, or nothing until released.</summary>
    private sealed class FakeHandler : HttpMessageHandler
    {
        public Func<HttpRequestMessage, Task<HttpResponseMessage>> Reply { get; set; } =
            _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK));

        public List<Uri?> Requests { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Recorded before replying, so a reply that throws still counts as a request.
            Requests.Add(request.RequestUri);
            return Reply(request);
        }
    }

    /// <summary>
    /// Set m_handler.Reply before calling this, since the request goes out from here. The timeout
    /// is in seconds.
    /// </summary>
    private void Check(float timeout = 2f)
    {
        var probe = new NetworkExtension(new HttpClient(m_handler), new ReachabilitySettings(Address, timeout), m_host.Engine);
        m_host.Frames(1);
        probe.CheckInternetConnection(m_answers.Add);
    }

    /// <summary>
    /// Success statuses count as reachable, with or without a body. An error status means
    /// unreachable even though a server did answer.
    /// </summary>
    public static TheoryData<string, bool> ReplyCases => new()
    {
        { "ok", true },
        { "no-content", true },
        { "server-error", false },
        { "not-found", false },
        { "throws", false },
        { "faults", false },
    };

    [Theory]
    [MemberData(nameof(ReplyCases))]
    public void The_probe_answers_once_by_how_the_request_ended(string reply, bool expected)
    {
        // The case "throws" fails inside the handler call, before any task exists, while "faults",
        // the default arm, returns a task that has already failed. Both must end as a plain false
        // and not escape to the caller.
        m_handler.Reply = reply switch
        {
            "ok" => _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)),
            "no-content" => _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.NoContent)),
            "server-error" => _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.InternalServerError)),
            "not-found" => _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound)),
            "throws" => _ => throw new HttpRequestException("no route to host"),
            _ => _ => Task.FromException<HttpResponseMessage>(new HttpRequestException("connection reset")),
        };

        Check();
        Assert.True(m_host.Host.RunUntil(() => m_answers.Count > 0, 10));
        // Runs well past the 2 s limit, so a timeout that still fired after the answer would show
        // up as a second entry.
        m_host.Host.RunSeconds(5);

        Assert.Equal(new[] { expected }, m_answers);
        // One entry also rules out a retry after a failure.
        Assert.Equal(new Uri?[] { Address }, m_handler.Requests);
        Assert.Equal(!expected, m_host.Capture.Contains(LogLevel.Warning, "https://probe.example.test/ping"));
    }

    [Fact]
    public void An_unanswered_request_counts_as_unreachable_at_the_time_limit_and_a_late_answer_is_dropped()
    {
        // Stays incomplete until the test releases it, which leaves the time limit as the sole way
        // to an answer.
        var release = new TaskCompletionSource<HttpResponseMessage>();
        m_handler.Reply = _ => release.Task;

        Check(timeout: 1f);
        // 0.8 s is short of the 1 s limit; the next 0.4 s bring the total to 1.2 s and pass it.
        m_host.Host.RunSeconds(0.8);
        Assert.Empty(m_answers);
        m_host.Host.RunSeconds(0.4);
        Assert.Equal(new[] { false }, m_answers);

        // A success arriving after the time limit must neither add an answer nor change the one
        // given.
        release.TrySetResult(new HttpResponseMessage(HttpStatusCode.OK));
        m_host.Host.RunSeconds(1);
        Assert.Equal(new[] { false }, m_answers);
    }

    [Fact]
    public void An_answer_from_a_worker_thread_reaches_the_caller_in_the_next_frame_on_the_main_thread()
    {
        var seen = new List<(bool Reachable, bool OnMainThread)>();
        m_handler.Reply = async _ =>
        {
            // Yielding makes the reply finish in a later continuation instead of inside the call.
            await Task.Yield();
            return new HttpResponseMessage(HttpStatusCode.OK);
        };
        var probe = new NetworkExtension(new HttpClient(m_handler), new ReachabilitySettings(Address), m_host.Engine);
        m_host.Frames(1);

        probe.CheckInternetConnection(r => seen.Add((r, m_host.Engine.Dispatcher.IsMainThread)));
        // Waits in real time without running frames, so the answer has to sit in the dispatcher's
        // queue. That makes the empty list below meaningful: nothing is delivered before the next
        // frame.
        Assert.True(SpinWait.SpinUntil(() => m_host.Engine.Dispatcher.PendingCount > 0, TimeSpan.FromSeconds(30)));
        Assert.Empty(seen);
        m_host.Frames(1);

        Assert.Equal(new[] { (true, true) }, seen);
    }

    [Theory]
    [InlineData("relative/path", 1f)]
    [InlineData("https://probe.example.test/", 0f)]
    [InlineData("https://probe.example.test/", -1f)]
    public void Settings_reject_a_relative_address_or_a_non_positive_limit(string address, float timeout)
    {
        // RelativeOrAbsolute lets the Uri itself be built from a relative path, so the exception
        // comes from the settings. ThrowsAny also accepts subclasses of ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new ReachabilitySettings(new Uri(address, UriKind.RelativeOrAbsolute), timeout));
    }
}
