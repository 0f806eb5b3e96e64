using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zarvo.ServicesEmulator.Dashboard;

namespace Zarvo.ServicesEmulator;

/// <summary>
/// Stands in for the outside services on a developer's machine and in tests: Amplitude-shaped event
/// uploads (kept in SQLite), remote configuration values from a JSON file, a geolocation answer, and
/// faults on demand. Routes: POST /2/httpapi, GET /remote-config, GET /geo; control under /control/.
/// </summary>
public sealed class ServicesEmulatorApp : IAsyncDisposable
{
    public const string EventsPath = "/2/httpapi";
    public const string RemoteConfigPath = "/remote-config";
    public const string GeoPath = "/geo";

    private readonly WebApplication m_app;
    /// <summary>
    /// Requests are served concurrently, so this list is touched only under a lock on itself.
    /// </summary>
    private readonly List<RecordedRequest> m_requests = new();
    /// <summary>
    /// Cancelled on disposal to release requests held by a Hang fault.
    /// </summary>
    private readonly CancellationTokenSource m_stopping = new();

    /// <summary>
    /// Private because an instance is usable only after StartAsync has mapped the routes and filled
    /// in Dashboard and BaseAddress.
    /// </summary>
    private ServicesEmulatorApp(WebApplication app, EmulatorOptions options, EventStore store)
    {
        m_app = app;
        Options = options;
        Store = store;
    }

    public EmulatorOptions Options { get; }

    public EventStore Store { get; }

    public FaultPlan Faults { get; } = new();

    /// <summary>The studio's pages under /dashboard and their remote values editor.</summary>
    public DashboardPages Dashboard { get; private set; } = null!;

    /// <summary>The address it listens on, e.g. http://127.0.0.1:5123.</summary>
    public Uri BaseAddress { get; private set; } = null!;

    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (m_requests)
            {
                // A copy, so a caller can go through it while further requests are being recorded.
                return m_requests.ToArray();
            }
        }
    }

    /// <summary>Starts listening; port 0 picks a free one (see <see cref="BaseAddress"/>).</summary>
    public static async Task<ServicesEmulatorApp> StartAsync(EmulatorOptions options, string url = "http://127.0.0.1:0", bool quiet = true)
    {
        var builder = WebApplication.CreateSlimBuilder();
        if (options.Certificate is { } certificate)
        {
            // The slim builder leaves https out; the certificate is the caller's (tests make one per case).
            builder.WebHost.UseKestrelHttpsConfiguration();
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate));
            url = url.Replace("http://", "https://", StringComparison.Ordinal);
        }

        builder.WebHost.UseUrls(url);
        if (quiet)
        {
            builder.Logging.ClearProviders();
        }
        else
        {
            // A start that fails (a busy port) is told by the program in one line, not as the host's stack trace.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        }

        var store = new EventStore(options.DatabasePath);
        var app = builder.Build();
        var emulator = new ServicesEmulatorApp(app, options, store);
        // Mapped before the start, so the first request to arrive already finds its route.
        emulator.Map();
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            // A busy port: nothing is left open for the caller to close.
            await app.DisposeAsync().ConfigureAwait(false);
            store.Dispose();
            throw;
        }

        // Read after the start, because only then has port 0 been replaced by the port really
        // bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        emulator.BaseAddress = new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal));
        return emulator;
    }

    /// <summary>
    /// Forgets the recorded requests only; stored events and waiting faults stay.
    /// </summary>
    public void ClearRequests()
    {
        lock (m_requests)
        {
            m_requests.Clear();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Comes first, since stopping the host waits for running requests and a hanging one would
        // hold it up. The store goes after the host because handlers still use it.
        m_stopping.Cancel();
        await m_app.StopAsync().ConfigureAwait(false);
        await m_app.DisposeAsync().ConfigureAwait(false);
        Store.Dispose();
        m_stopping.Dispose();
    }

    private void Map()
    {
        m_app.MapPost(EventsPath, context => Serve(context, "events", UploadEvents));
        m_app.MapGet(RemoteConfigPath, context => Serve(context, "config", RemoteValues));
        m_app.MapGet(GeoPath, context => Serve(context, "geo", Geo));
        m_app.MapGet("/control/events", () => Results.Json(Store.Events()));
        Dashboard = new DashboardPages(Store, Options);
        Dashboard.Map(m_app);
        m_app.MapPost("/control/faults", async (HttpContext context) =>
        {
            // Web defaults match camelCase names: {"route":"events","times":2,"status":500} makes
            // the next two uploads answer 500, after which the rule is gone.
            var rule = await JsonSerializer.DeserializeAsync<FaultRule>(context.Request.Body, new JsonSerializerOptions(JsonSerializerDefaults.Web)).ConfigureAwait(false);
            if (rule == null)
            {
                return Results.BadRequest();
            }

            // Asked before Add, which throws for the same problem; this way the caller gets a 400
            // with the reason.
            if (FaultPlan.Problem(rule) is { } problem)
            {
                return Results.BadRequest(problem);
            }

            Faults.Add(rule);
            return Results.Ok();
        });
        m_app.MapDelete("/control/faults", () =>
        {
            Faults.Clear();
            return Results.Ok();
        });
    }

    private async Task Serve(HttpContext context, string route, Func<string, (int Status, string Body)> answer)
    {
        string body;
        using (var reader = new StreamReader(context.Request.Body, Encoding.UTF8))
        {
            // Outside the try: a client that leaves while still sending uses up no fault and isn't
            // recorded.
            body = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
        }

        var received = NowMs;
        // Counts the rule down even if the client gives up before the answer.
        var fault = Faults.Take(route);
        var status = 0;
        try
        {
            // A delay combines with whatever else the rule asks for; a rule with only a delay goes
            // on to the normal answer.
            if (fault != null && fault.DelayMs > 0)
            {
                await Task.Delay(fault.DelayMs, context.RequestAborted).ConfigureAwait(false);
            }

            if (fault is { Hang: true })
            {
                // The wait ends only by cancellation, from the client leaving or the emulator
                // being disposed, and the exception skips the answer.
                using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, m_stopping.Token);
                await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false);
            }

            string text;
            // The first match wins: redirect, status, garbage, then the real answer. In the first
            // three the answer function isn't called, so a faulted upload stores nothing.
            if (fault?.RedirectTo is { } target)
            {
                status = fault.Status ?? 307;
                text = "{}";
                context.Response.Headers.Location = target;
            }
            else if (fault?.Status is { } faultStatus)
            {
                status = faultStatus;
                text = fault.Body ?? $"{{\"code\":{faultStatus},\"error\":\"injected fault\"}}";
                if (fault.RetryAfterSeconds is { } after)
                {
                    context.Response.Headers.RetryAfter = after.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            else if (fault is { Garbage: true })
            {
                // Status 200 with a JSON content type, so the client's parser meets the bad body
                // rather than its status check.
                status = 200;
                text = "\u0000<html>not json at all {{{";
            }
            else
            {
                (status, text) = answer(body);
            }

            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            var bytes = Encoding.UTF8.GetBytes(text);
            if (fault is { DripMs: > 0 })
            {
                foreach (var b in bytes)
                {
                    await context.Response.Body.WriteAsync(new[] { b }, context.RequestAborted).ConfigureAwait(false);
                    // Flushed after each byte, or the server could gather them into one write. At
                    // a DripMs of 50, an answer of 100 bytes takes at least 5 seconds.
                    await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
                    await Task.Delay(fault.DripMs, context.RequestAborted).ConfigureAwait(false);
                }
            }
            else
            {
                await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // Cancelled before the answer was fully sent, so it counts as never answered; events
            // stored by then stay stored.
            status = 0;
        }
        finally
        {
            // Added when a request ends, so a delayed one lands after a quicker one that arrived
            // later; ReceivedMs keeps the time from before the delay.
            lock (m_requests)
            {
                m_requests.Add(new RecordedRequest(route, body, status, received));
            }
        }
    }

    /// <summary>
    /// Checks the request as a whole, then event by event, and stores all of its events or none.
    /// </summary>
    private (int Status, string Body) UploadEvents(string body)
    {
        JsonObject? request;
        try
        {
            // Valid JSON that isn't an object, such as an array, becomes null here and gets the
            // same 400 as broken JSON.
            request = JsonNode.Parse(body) as JsonObject;
        }
        catch (JsonException)
        {
            request = null;
        }

        if (request == null)
        {
            return (400, "{\"code\":400,\"error\":\"Invalid JSON request body\"}");
        }

        var key = (request["api_key"] as JsonValue)?.GetValueKind() == JsonValueKind.String ? request["api_key"]!.GetValue<string>() : null;
        if (string.IsNullOrEmpty(key))
        {
            return (400, "{\"code\":400,\"error\":\"Request missing required field\",\"missing_field\":\"api_key\"}");
        }

        if (Options.ApiKey != null && key != Options.ApiKey)
        {
            return (400, "{\"code\":400,\"error\":\"Invalid API key\"}");
        }

        if (request["events"] is not JsonArray events)
        {
            return (400, "{\"code\":400,\"error\":\"Request missing required field\",\"missing_field\":\"events\"}");
        }

        // The limit itself is allowed: with 2000, a batch of 2000 passes and one of 2001 is
        // refused. An empty batch passes too.
        if (events.Count > Options.MaxEventsPerRequest)
        {
            return (413, "{\"code\":413,\"error\":\"Payload too large\"}");
        }

        // These hold positions in the events array. An event goes only into the list of the first
        // check it fails.
        var missingType = new List<int>();
        var badDevice = new List<int>();
        var badTime = new List<int>();
        var accepted = new List<(string, string, string, long, string)>();
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i] is not JsonObject e)
            {
                missingType.Add(i);
                continue;
            }

            var type = Text(e["event_type"]);
            var device = Text(e["device_id"]);
            var user = Text(e["user_id"]);
            if (string.IsNullOrEmpty(type))
            {
                missingType.Add(i);
                continue;
            }

            // One id of at least 5 characters is enough: "dev1" alone is refused, but passes
            // beside the user "user-1", and "dev1" is then stored as the device.
            if ((device?.Length ?? 0) < 5 && (user?.Length ?? 0) < 5)
            {
                badDevice.Add(i);
                continue;
            }

            // An absent or null time is not a JsonValue, so it passes and is stored as 0, while a
            // time given as text is refused.
            if (e["time"] is JsonValue time && time.GetValueKind() != JsonValueKind.Number)
            {
                badTime.Add(i);
                continue;
            }

            var ms = e["time"] is JsonValue t ? t.GetValue<long>() : 0;
            // The store drops repeats by device and insert_id. An event without an insert_id gets
            // a new one here, so sending it again stores it again. The user id can stand in for
            // the device because the length check has already ruled out both being missing.
            accepted.Add((Text(e["insert_id"]) ?? Guid.NewGuid().ToString("N"), device ?? user!, type, ms, e.ToJsonString()));
        }

        // One bad event refuses the batch: if only the second of three lacks a type, the answer
        // lists event_type [1] and the other two aren't stored.
        if (missingType.Count + badDevice.Count + badTime.Count > 0)
        {
            var answer = new JsonObject
            {
                ["code"] = 400,
                ["error"] = "Request had invalid fields",
                ["events_with_missing_fields"] = new JsonObject { ["event_type"] = Indices(missingType) },
                ["events_with_invalid_fields"] = new JsonObject { ["device_id"] = Indices(badDevice), ["time"] = Indices(badTime) },
            };
            return (400, answer.ToJsonString());
        }

        Store.Add(body, accepted, NowMs);
        // Counts the events accepted, not those new to the store, so a retried batch reports the
        // same number although its repeats are ignored.
        return (200, $"{{\"code\":200,\"events_ingested\":{accepted.Count},\"payload_size_bytes\":{Encoding.UTF8.GetByteCount(body)},\"server_upload_time\":{NowMs}}}");
    }

    private (int Status, string Body) RemoteValues(string body)
    {
        var entries = new JsonObject();
        // Read afresh on each fetch, so an edit shows in the next one without a restart. With no
        // file the answer is still 200, with empty entries.
        if (Options.RemoteValuesPath != null && File.Exists(Options.RemoteValuesPath))
        {
            try
            {
                if (JsonNode.Parse(File.ReadAllText(Options.RemoteValuesPath)) is JsonObject values)
                {
                    foreach (var pair in values)
                    {
                        // The service hands every value out as text.
                        entries[pair.Key] = pair.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : pair.Value?.ToJsonString() ?? "";
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                // The message is escaped because it goes inside a JSON string, where a quote or
                // backslash would break the answer.
                return (500, $"{{\"error\":\"remote values file unreadable: {JsonEncodedText.Encode(e.Message)}\"}}");
            }
        }

        return (200, new JsonObject { ["entries"] = entries, ["state"] = "UPDATE" }.ToJsonString());
    }

    /// <summary>
    /// Takes the body only to fit the function Serve calls.
    /// </summary>
    private (int Status, string Body) Geo(string body) =>
        (200, new JsonObject { ["country"] = Options.GeoCountry, ["cc"] = Options.GeoCountryCode }.ToJsonString());

    /// <summary>
    /// Without a clock the times are 0, not the machine's.
    /// </summary>
    private long NowMs => Options.Clock?.GetUtcNow().ToUnixTimeMilliseconds() ?? 0;

    /// <summary>
    /// Null for anything but a JSON string, so a numeric device_id or event_type counts as missing.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static JsonArray Indices(List<int> indices) => new(indices.Select(i => (JsonNode?)i).ToArray());
}
