using System.Net;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Polly;
using Zarvo.Analytics.Services;
using Zarvo.Core.Utils;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Reactive;

namespace Zarvo.Analytics.Amplitude;

/// <summary>
/// Speaks Amplitude's HTTP V2 events API. Events go to the on-disk queue first and leave it only when the
/// server accepted them (2xx). Uploads are batched; 429, 5xx and network failures are retried with growing
/// waits by the resilience pipeline, re-sending the very same body, so every retry carries the same
/// insert_id values; a 413 halves the batch; a 400 drops only the events it names.
/// <see cref="Tick"/> runs on the main thread; answers are brought back to it through the dispatcher.
/// </summary>
public sealed class AmplitudeClient : IDisposable
{
    private static readonly Action<object> RemoteIpOn = static c => ((AmplitudeClient)c).m_remoteIpLater = true;
    private static readonly Action<object> RemoteIpOff = static c => ((AmplitudeClient)c).m_remoteIpLater = false;

    private readonly AmplitudeSettings m_settings;
    private readonly AmplitudeEventQueue m_queue;
    private readonly EngineTimeProvider m_time;
    private readonly ILog m_log;
    private readonly Action<Action> m_postToMainThread;
    private readonly HttpClient m_http;
    private readonly CountingHandler m_counter;
    private readonly CancellationTokenSource m_stop = new();
    private readonly List<QueuedEvent> m_batch = new();
    private readonly Dictionary<string, bool> m_trackingOptions = new();
    private readonly EventFrame m_frame;
    private readonly UploadWork m_uploadWork;
    private Uri? m_endpoint;
    private Uri? m_uploadEndpoint;
    private int m_uploadLimit;
    private int m_failedUploads;
    private string m_apiKey = "";
    private int m_batchLimit;
    private double m_nextUploadAt;
    private double m_backoffUntil;
    private bool m_sending;
    // Uploads started (main thread), and the last whose answer is in the main thread's queue (told by its worker once
    // posted, not before: a frame run in between would find no answer and move the clock on without it).
    private int m_uploads;
    private int m_answered;
    private bool m_logging;
    private bool m_disposed;

    // The tracking choice as events taken on the writer's thread see it: changed there, in order with them.
    private bool m_remoteIpLater;

    /// <param name="transport">The handler that reaches the network; a default socket handler when null.</param>
    public AmplitudeClient(AmplitudeSettings settings, AmplitudeEventQueue queue, EngineTimeProvider time, ILog log, Action<Action> postToMainThread, string deviceId, HttpMessageHandler? transport = null)
    {
        m_settings = settings;
        m_queue = queue;
        m_time = time;
        m_log = log;
        m_postToMainThread = postToMainThread;
        m_uploadWork = new UploadWork(this);
        DeviceId = deviceId;
        m_frame = new EventFrame(AmplitudeEventDraft.Encode(deviceId), AmplitudeEventDraft.Encode(settings.Platform), settings.AppVersion.Length > 0 ? AmplitudeEventDraft.Encode(settings.AppVersion) : null);
        m_batchLimit = Math.Max(1, settings.BatchSize);
        m_nextUploadAt = Now + settings.FlushIntervalSeconds;
        // Retries outside, then the attempt counter, then each attempt's time limit: an attempt counts as in flight
        // from before its timer exists, so a clock stepped while it starts cannot time it out unseen.
        var wire = transport ?? ServiceEndpoint.Transport();
        var attempt = new PipelineHandler(AttemptPipeline(settings, time)) { InnerHandler = wire };
        m_counter = new CountingHandler { InnerHandler = attempt };
        m_http = new HttpClient(new PipelineHandler(RetryPipeline(settings, time)) { InnerHandler = m_counter })
        {
            // Attempts are timed by the pipeline on the game's clock.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public string DeviceId { get; }

    public AmplitudeEventQueue Queue => m_queue;

    /// <summary>The batch size the next upload uses (halved by 413 answers, grown back by accepted ones).</summary>
    public int BatchLimit => m_batchLimit;

    public bool IsInitialized => m_endpoint != null;

    /// <summary>
    /// True when nothing will happen until the clock moves or a frame runs: no upload in flight, or its
    /// answer already waiting for the main thread, or its retry waiting on a timer. Tests step the clock by it.
    /// </summary>
    public bool IsSettled => !m_sending || Volatile.Read(ref m_answered) == m_uploads || (m_counter.InFlight == 0 && m_time.PendingTimers > 0);

    public IReadOnlyDictionary<string, bool> TrackingOptions => m_trackingOptions;

    private double Now => m_time.GetTimestamp() / (double)m_time.TimestampFrequency;

    public void SetLogging(bool enabled) => m_logging = enabled;

    public void SetTrackingOptions(IReadOnlyDictionary<string, bool> options)
    {
        foreach (var pair in options)
        {
            m_trackingOptions[pair.Key] = pair.Value;
        }

        m_queue.Writer.Perform(this, RemoteIp ? RemoteIpOn : RemoteIpOff);
    }

    private bool RemoteIp => m_trackingOptions.TryGetValue("disableIPAddress", out var noIp) && !noIp;

    /// <summary>Points the client at its endpoint. A bad address is logged; events are then kept, not sent.</summary>
    public void Init(string serverUrl, string apiKey)
    {
        m_apiKey = apiKey;
        if (string.IsNullOrWhiteSpace(serverUrl))
        {
            // Not configured (the shipped settings) is no fault: the events wait on disk for an endpoint.
            m_endpoint = null;
            m_log.Info($"Amplitude: no events endpoint is set (\"amplitude.prodUrl\" {ServicesSettings.TurnOnHint}); events are kept on disk and not sent");
            return;
        }

        m_endpoint = ServiceEndpoint.Parse(serverUrl, out var problem);
        if (m_endpoint == null)
        {
            m_log.Error($"Amplitude: the events endpoint {problem}; events are kept on disk and not sent");
        }
        else if (string.IsNullOrWhiteSpace(apiKey))
        {
            m_endpoint = null;
            m_log.Error("Amplitude: no API key is set (setting or environment); events are kept on disk and not sent");
        }
    }

    /// <summary>
    /// Adds one event to the queue; it is uploaded with the next batch. The main thread only copies the properties:
    /// the event's JSON is made and written to disk on the file writer's thread.
    /// </summary>
    public void LogEvent(string eventType, IReadOnlyDictionary<string, object?>? properties)
    {
        var draft = new AmplitudeEventDraft(eventType, m_time.GetUtcNow().ToUnixTimeMilliseconds(), m_frame, RemoteIp, Snapshot(properties));
        m_queue.Enqueue(new QueuedEvent(draft));
    }

    /// <summary>The writer the queue goes through; events may be taken on its thread (<see cref="LogEventAt"/>).</summary>
    internal BackgroundFileWriter Writer => m_queue.Writer;

    /// <summary>The clock events are stamped with.</summary>
    internal TimeProvider Time => m_time;

    /// <summary>
    /// The file writer's thread: <see cref="LogEvent"/> for an event taken at <paramref name="timeMs"/> whose properties
    /// no longer change; it joins the queue in its place among the writer's other work.
    /// </summary>
    internal void LogEventAt(long timeMs, string eventType, IReadOnlyCollection<KeyValuePair<string, object?>> properties)
    {
        var draft = new AmplitudeEventDraft(eventType, timeMs, m_frame, m_remoteIpLater, properties);
        m_queue.Enqueue(new QueuedEvent(draft));
    }

    private static IReadOnlyCollection<KeyValuePair<string, object?>> Snapshot(IReadOnlyDictionary<string, object?>? properties)
    {
        if (properties is EventParameters unchanging)
        {
            return unchanging;
        }

        if (properties == null || properties.Count == 0)
        {
            return Array.Empty<KeyValuePair<string, object?>>();
        }

        var copy = new KeyValuePair<string, object?>[properties.Count];
        if (properties is ICollection<KeyValuePair<string, object?>> collection)
        {
            collection.CopyTo(copy, 0);
            return copy;
        }

        var i = 0;
        foreach (var pair in properties)
        {
            copy[i++] = pair;
        }

        return copy;
    }

    /// <summary>Starts an upload when one is due. Main thread, once a frame.</summary>
    public void Tick()
    {
        if (m_sending || m_endpoint == null || m_queue.Count == 0 || m_disposed)
        {
            return;
        }

        // A full batch goes at once, unless the last upload failed: then everything waits out the back-off.
        var now = Now;
        if (now < m_backoffUntil || (m_queue.Count < m_batchLimit && now < m_nextUploadAt))
        {
            return;
        }

        Upload();
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        m_stop.Cancel();
        m_http.Dispose();
        m_stop.Dispose();
    }

    private void Upload()
    {
        m_sending = true;
        m_uploads++;

        // The batch is taken and its body (and any event text not made yet) built off the main thread, so starting an
        // upload makes nothing there; one upload at a time, so the batch list is the worker's alone meanwhile.
        m_uploadEndpoint = m_endpoint;
        m_uploadLimit = m_batchLimit;
        ThreadPool.UnsafeQueueUserWorkItem(m_uploadWork, preferLocal: false);
    }

    private Task SendBatchAsync()
    {
        m_queue.Peek(m_uploadLimit, m_batch);
        return SendAsync(m_uploadEndpoint!, m_batch.ToArray(), m_uploads);
    }

    private HttpRequestMessage Request(Uri endpoint, QueuedEvent[] batch)
    {
        var body = new StringBuilder(64 + (batch.Length * 256));
        body.Append("{\"api_key\":").Append(JsonConvert.ToString(m_apiKey)).Append(",\"events\":[");
        for (var i = 0; i < batch.Length; i++)
        {
            if (i > 0)
            {
                body.Append(',');
            }

            body.Append(batch[i].Json);
        }

        body.Append("]}");
        return new HttpRequestMessage(HttpMethod.Post, endpoint)
        {
            Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json"),
        };
    }

    private async Task SendAsync(Uri endpoint, QueuedEvent[] batch, int upload)
    {
        int status;
        string text;
        try
        {
            using (var request = Request(endpoint, batch))
            using (var response = await m_http.SendAsync(request, m_stop.Token).ConfigureAwait(false))
            {
                status = (int)response.StatusCode;
                text = ServiceEndpoint.Redirect(response) ?? await response.Content.ReadAsStringAsync(m_stop.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or Polly.Timeout.TimeoutRejectedException or ObjectDisposedException)
        {
            status = 0;
            text = e.Message;
        }

        if (m_stop.IsCancellationRequested)
        {
            return;
        }

        TellOutage(batch, status, text);
        m_postToMainThread(() => OnAnswer(batch, status, text));

        // Only ever forward: a worker slow to get here must not undo a later upload's answer.
        var answered = Volatile.Read(ref m_answered);
        while (answered < upload)
        {
            var seen = Interlocked.CompareExchange(ref m_answered, upload, answered);
            if (seen == answered)
            {
                break;
            }

            answered = seen;
        }
    }

    /// <summary>
    /// An outage's first failed upload and its end are told here, on the upload's worker, so the frame that takes the
    /// answer formats no line. The count it reads is the main thread's: one upload at a time, and the next one starts
    /// only after this one's answer was taken there.
    /// </summary>
    private void TellOutage(QueuedEvent[] batch, int status, string text)
    {
        if (status is >= 200 and < 300)
        {
            if (m_failedUploads > 0)
            {
                m_log.Info($"Amplitude answers again after {m_failedUploads} failed uploads");
            }
        }
        else if (IsOutage(status) && m_failedUploads == 0)
        {
            var reason = status is 0 or (>= 300 and < 400) ? Redact(text) : $"status {status}";
            m_log.Warning($"Amplitude upload of {batch.Length} events failed ({reason}); they stay queued ({m_queue.Count} waiting) and are sent again every {m_settings.FailureBackoffSeconds} s until the service answers");
        }
    }

    // Anything but an answer on the events themselves (too large, or refused as invalid): the service is not taking uploads.
    private static bool IsOutage(int status) => status is < 200 or >= 300 and not (int)HttpStatusCode.RequestEntityTooLarge and not (int)HttpStatusCode.BadRequest;

    private void OnAnswer(QueuedEvent[] batch, int status, string text)
    {
        m_sending = false;
        if (m_disposed)
        {
            return;
        }

        if (status is >= 200 and < 300)
        {
            m_failedUploads = 0;

            m_queue.Remove(batch);
            m_batchLimit = Math.Min(Math.Max(1, m_settings.BatchSize), m_batchLimit * 2);
            if (m_logging)
            {
                m_log.Info($"Amplitude accepted {batch.Length} events");
            }

            m_nextUploadAt = Now + m_settings.FlushIntervalSeconds;
            return;
        }

        if (status == (int)HttpStatusCode.RequestEntityTooLarge)
        {
            OnTooLarge(batch);
            return;
        }

        if (status == (int)HttpStatusCode.BadRequest && DropNamedEvents(batch, text))
        {
            m_nextUploadAt = Now;
            return;
        }

        if (status == (int)HttpStatusCode.BadRequest)
        {
            m_backoffUntil = Now + m_settings.FailureBackoffSeconds;
            return;
        }

        // An outage is told once, and its end (by TellOutage): a player offline for an hour gets two lines, not one
        // every back-off.
        m_backoffUntil = Now + m_settings.FailureBackoffSeconds;
        m_failedUploads++;
    }

    private void OnTooLarge(QueuedEvent[] batch)
    {
        if (batch.Length > 1)
        {
            m_batchLimit = Math.Max(1, batch.Length / 2);
            m_log.Warning($"Amplitude: a batch of {batch.Length} events was too large; sending {m_batchLimit} at a time");
            m_nextUploadAt = Now;
            return;
        }

        // A single event the server will never take would block every later one.
        m_queue.Remove(batch);
        m_log.Error($"Amplitude: event {EventType(batch[0])} is too large for the server and was dropped");
        m_nextUploadAt = Now;
    }

    /// <summary>Drops the events a 400 answer names as invalid; false when it names none (the whole request was refused).</summary>
    private bool DropNamedEvents(QueuedEvent[] batch, string text)
    {
        var named = new SortedSet<int>();
        try
        {
            var answer = JObject.Parse(text);
            foreach (var group in new[] { "events_with_invalid_fields", "events_with_missing_fields" })
            {
                if (answer[group] is not JObject fields)
                {
                    continue;
                }

                foreach (var field in fields.Properties())
                {
                    if (field.Value is not JArray indices)
                    {
                        continue;
                    }

                    foreach (var index in indices)
                    {
                        if (index.Type == JTokenType.Integer && index.Value<long>() is var i && i >= 0 && i < batch.Length)
                        {
                            named.Add((int)i);
                        }
                    }
                }
            }
        }
        catch (JsonException)
        {
            // Not Amplitude's error shape: nothing is named.
        }

        if (named.Count == 0)
        {
            m_log.Error($"Amplitude refused an upload of {batch.Length} events (status 400) without naming events; they stay queued. Check the API key and endpoint settings");
            return false;
        }

        var dropped = named.Select(i => batch[i]).ToList();
        m_queue.Remove(dropped);
        m_log.Error($"Amplitude refused {dropped.Count} of {batch.Length} events as invalid and they were dropped: {string.Join(", ", dropped.Select(EventType).Distinct())}; the others are sent again");
        return true;
    }

    private string Redact(string text) =>
        m_apiKey.Length == 0 ? text : text.Replace(m_apiKey, "***", StringComparison.Ordinal);

    private static string EventType(QueuedEvent e)
    {
        try
        {
            return JObject.Parse(e.Json).Value<string>("event_type") ?? "?";
        }
        catch (JsonException)
        {
            return "?";
        }
    }

    private static ResiliencePipeline<HttpResponseMessage> RetryPipeline(AmplitudeSettings settings, TimeProvider time) =>
        new ResiliencePipelineBuilder<HttpResponseMessage> { TimeProvider = time }
            .AddRetry(PipelineHandler.TransientRetry(
                Math.Max(1, settings.RetryAttempts),
                TimeSpan.FromSeconds(settings.RetryDelaySeconds),
                TimeSpan.FromSeconds(settings.RetryMaxDelaySeconds),
                settings.RetryJitter,
                time))
            .Build();

    private static ResiliencePipeline<HttpResponseMessage> AttemptPipeline(AmplitudeSettings settings, TimeProvider time) =>
        new ResiliencePipelineBuilder<HttpResponseMessage> { TimeProvider = time }
            .AddTimeout(TimeSpan.FromSeconds(settings.AttemptTimeoutSeconds))
            .Build();

    /// <summary>The parts of every event's JSON that are the same for all, made once.</summary>
    internal sealed record EventFrame(System.Text.Json.JsonEncodedText DeviceId, System.Text.Json.JsonEncodedText Platform, System.Text.Json.JsonEncodedText? AppVersion);

    /// <summary>Counts attempts under way, below the retries and above each attempt's time limit.</summary>
    private sealed class CountingHandler : DelegatingHandler
    {
        private int m_inFlight;

        public int InFlight => Volatile.Read(ref m_inFlight);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref m_inFlight);
            try
            {
                return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref m_inFlight);
            }
        }
    }

    private sealed class UploadWork : IThreadPoolWorkItem
    {
        private readonly AmplitudeClient m_client;

        public UploadWork(AmplitudeClient client) => m_client = client;

        public void Execute() => _ = m_client.SendBatchAsync();
    }
}
