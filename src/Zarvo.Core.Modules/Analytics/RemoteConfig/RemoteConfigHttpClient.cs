using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zarvo.Analytics.Services;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>
/// Fetches remote values with a GET from the configured endpoint: a JSON object of key → text, either bare or
/// under "entries" as the service's web fetch returns it. Anything else (not 2xx, not JSON, too large) fails the fetch.
/// </summary>
public sealed class RemoteConfigHttpClient : IRemoteConfigClient, IDisposable
{
    /// <summary>Answers larger than this are refused.</summary>
    public const int MaxAnswerBytes = 1024 * 1024;

    private readonly HttpClient m_http;
    private readonly Uri? m_endpoint;
    private readonly DependencyStatus m_status;

    public RemoteConfigHttpClient(string? endpoint, HttpMessageHandler? transport = null)
    {
        m_http = new HttpClient(transport ?? ServiceEndpoint.Transport())
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
        if (string.IsNullOrWhiteSpace(endpoint))
        {
            m_status = DependencyStatus.UnavailableMissing;
            return;
        }

        m_endpoint = ServiceEndpoint.Parse(endpoint, out var problem);
        Problem = problem;
        m_status = m_endpoint == null ? DependencyStatus.UnavailableInvalid : DependencyStatus.Available;
    }

    /// <summary>Why the endpoint cannot be used, when it cannot.</summary>
    public string? Problem { get; }

    public DependencyStatus CheckDependencies() => m_status;

    public async Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken cancellationToken)
    {
        if (m_endpoint == null)
        {
            throw new InvalidOperationException("no usable remote configuration endpoint");
        }

        using var response = await m_http.GetAsync(m_endpoint, cancellationToken).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException(ServiceEndpoint.Redirect(response) ?? $"status {(int)response.StatusCode}", null, response.StatusCode);
        }

        var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        return Parse(text);
    }

    /// <summary>Reads an answer; throws <see cref="FormatException"/> when it is not an object of values.</summary>
    public static IReadOnlyDictionary<string, string> Parse(string text)
    {
        JToken token;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 };
            token = JToken.ReadFrom(reader);
        }
        catch (JsonException e)
        {
            throw new FormatException($"the answer is not JSON ({e.Message})", e);
        }

        if (token is not JObject root)
        {
            throw new FormatException($"the answer is a JSON {token.Type}, not an object");
        }

        var entries = root["entries"] is JObject nested && root.Property("state") != null ? nested : root;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in entries.Properties())
        {
            // The service hands out text; any other JSON value is kept as its JSON text for the field to judge.
            values[property.Name] = property.Value.Type == JTokenType.String ? (string)property.Value! : property.Value.ToString(Formatting.None);
        }

        return values;
    }

    public void Dispose() => m_http.Dispose();
}
