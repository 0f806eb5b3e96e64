/*
 * Looks up a country code over HTTP and turns it into flags, answering through a callback.
 * GeoDataRequest sets a blank GeoData, checks the endpoint and starts RequestAsync; Parse judges
 * the body, and a continuation posts the outcome to the main-thread dispatcher, where m_geoData is
 * replaced or Fail clears the flags. Expected failures travel as null Data with a Problem text,
 * not as exceptions. A missing or unusable endpoint is answered before GeoDataRequest returns, so
 * callers must be ready for the callback to run inside their own call.
 */
using System.Net.NetworkInformation;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zarvo.Analytics.Services;
using Zarvo.Core.Utils;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Reactive;

namespace Zarvo.Analytics.Privacy;

/// <summary>
/// Asks the geolocation endpoint for the player's country. Anything but a 2xx JSON object with a two-letter
/// country code within the time limit takes the error path (all flags false), so the boot never waits longer.
/// </summary>
public sealed class IpApiService : IDisposable
{
    /// <summary>
    /// Entries must be upper case: Parse upper-cases the received code and looks for an exact match
    /// here.
    /// </summary>
    public static readonly IReadOnlyList<string> EUROPEAN_CONTRIES = new[]
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "GB",
    };

    /// <summary>
    /// 65,536 bytes. GetAsync buffers the body, so a longer one raises HttpRequestException, which
    /// RequestAsync turns into a failed look-up.
    /// </summary>
    private const int MaxAnswerBytes = 64 * 1024;

    private readonly GeoSettings m_settings;
    private readonly EngineTimeProvider m_time;
    private readonly MainThreadDispatcher m_dispatcher;
    private readonly ILog m_log;
    private bool m_toldNoEndpoint;
    private readonly HttpClient m_http;
    private readonly Func<bool> m_isReachable;
    private GeoData? m_geoData;

    public IpApiService(GeoSettings settings, EngineTimeProvider time, MainThreadDispatcher dispatcher, ILog log, HttpMessageHandler? transport = null, Func<bool>? isReachable = null)
    {
        m_settings = settings;
        m_time = time;
        m_dispatcher = dispatcher;
        m_log = log;
        m_isReachable = isReachable ?? NetworkInterface.GetIsNetworkAvailable;
        // The client's own timeout is off, leaving the time limit to the token made in
        // GeoDataRequest, which runs on m_time.
        m_http = new HttpClient(transport ?? ServiceEndpoint.Transport())
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    /// <summary>The last answer; null before the first look-up.</summary>
    public GeoData? GeoData => m_geoData;

    /// <summary>The look-up in flight, once started; it ends when its answer is queued for the main thread (tools and tests wait on it).</summary>
    public Task? Pending { get; private set; }

    /// <summary>True unless the machine reports it has no network at all.</summary>
    public bool HasInternet => m_isReachable();

    /// <summary>Looks the country up; <paramref name="response"/> runs once, on the main thread.</summary>
    public void GeoDataRequest(Action<GeoData> response)
    {
        // Until the answer arrives, GeoData shows this blank object with its flags false, so a
        // country from an earlier look-up does not outlive a failed one.
        m_geoData = new GeoData();
        if (string.IsNullOrWhiteSpace(m_settings.Endpoint))
        {
            if (!m_toldNoEndpoint)
            {
                m_toldNoEndpoint = true;
                m_log.Info($"Geolocation: no endpoint is set (\"geo.url\" {ServicesSettings.TurnOnHint}); the look-up is skipped");
            }

            m_geoData.IsInited = false;
            response(m_geoData);
            return;
        }

        var endpoint = ServiceEndpoint.Parse(m_settings.Endpoint, out var problem);
        if (endpoint == null)
        {
            Fail($"the geolocation endpoint {problem}", response);
            return;
        }

        // A zero or negative setting still gives the request 0.1 s.
        var limit = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.1f, m_settings.TimeoutSeconds)), m_time);
        // CancellationToken.None lets this continuation run however the request ends, so the limit
        // is disposed and an answer posted. It can run on a pool thread, hence the Post before
        // m_geoData or the callback is touched.
        Pending = RequestAsync(endpoint, limit.Token).ContinueWith(
            t =>
            {
                limit.Dispose();
                m_dispatcher.Post(() =>
                {
                    // Success is tested first because reading Result on a faulted task would
                    // throw.
                    if (t.IsCompletedSuccessfully && t.Result.Data is { } data)
                    {
                        m_geoData = data;
                        response(data);
                    }
                    else
                    {
                        Fail(t.IsCompletedSuccessfully ? t.Result.Problem : t.Exception?.GetBaseException().Message, response);
                    }
                });
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Reads an answer: a JSON object whose "cc" is two ASCII letters (upper-cased); null with the reason otherwise.</summary>
    public static (GeoData? Data, string? Problem) Parse(string text)
    {
        JObject answer;
        try
        {
            // With date parsing on, a date-like string would become a date token and fail the
            // String checks below. Nesting deeper than 16 raises a JsonException, handled like
            // malformed text.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 16 };
            if (JToken.ReadFrom(reader) is not JObject obj)
            {
                return (null, "the answer is not a JSON object");
            }

            answer = obj;
        }
        catch (JsonException e)
        {
            return (null, $"the answer is not JSON ({e.Message})");
        }

        // " de " is trimmed, accepted and ends as "DE" with InEu true; "DEU", "D1" or a number is
        // refused.
        var code = answer["cc"]?.Type == JTokenType.String ? ((string)answer["cc"]!).Trim() : null;
        if (code is not { Length: 2 } || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1]))
        {
            return (null, "the answer has no two-letter country code");
        }

        // Invariant casing keeps the match independent of the machine's culture: Turkish rules
        // would not turn "it" into "IT".
        code = code.ToUpperInvariant();
        var data = new GeoData
        {
            Country = answer["country"]?.Type == JTokenType.String ? (string)answer["country"]! : null,
            CountryCode = code,
            InEu = EUROPEAN_CONTRIES.Contains(code),
            InCn = code == "CN",
            IsInited = true,
        };
        return (data, null);
    }

    /// <summary>
    /// HttpClient also disposes its handler, including a transport passed to the constructor.
    /// </summary>
    public void Dispose() => m_http.Dispose();

    private async Task<(GeoData? Data, string? Problem)> RequestAsync(Uri endpoint, CancellationToken cancellationToken)
    {
        try
        {
            using var answer = await m_http.GetAsync(endpoint, cancellationToken).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                return (null, ServiceEndpoint.Redirect(answer) ?? $"status {(int)answer.StatusCode}");
            }

            return Parse(await answer.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            return (null, $"no answer within {m_settings.TimeoutSeconds} s");
        }
        catch (HttpRequestException e)
        {
            return (null, e.Message);
        }
    }

    private void Fail(string? reason, Action<GeoData> response)
    {
        var data = m_geoData ?? new GeoData();
        data.InEu = false;
        data.InCn = false;
        data.IsInited = false;
        m_log.Warning($"Geolocation look-up failed: {reason}");
        response(data);
    }
}
