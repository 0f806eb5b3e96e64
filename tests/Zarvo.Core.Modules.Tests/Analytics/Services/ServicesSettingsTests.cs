/*
 * Checks how ServicesSettings.Load merges a JSON file with environment values, and which addresses
 * ServiceEndpoint.Parse accepts. Load writes the given JSON to services.json in a temporary
 * folder, then loads it with a dictionary standing for the environment and a log that keeps its
 * messages. The tests compare the resulting settings with the errors logged, because a bad field
 * must both fall back to its default and be reported.
 */
using Zarvo.Analytics;
using Zarvo.Analytics.Services;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Analytics.Services;

public sealed class ServicesSettingsTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly CapturingLogSink m_capture = new();

    public void Dispose() => m_folder.Dispose();

    private ServicesSettings Load(string json, Dictionary<string, string>? environment = null)
    {
        var path = m_folder.File("services.json");
        File.WriteAllText(path, json);
        // A name missing from the dictionary, or no dictionary, yields null, so the file's value
        // or the default applies and the machine's own variables cannot sway a test.
        return ServicesSettings.Load(path, name => environment != null && environment.TryGetValue(name, out var v) ? v : null, new Log(m_capture), m_folder.Path);
    }

    [Fact]
    public void Keys_come_from_the_environment_over_the_file_and_every_endpoint_from_one_services_address()
    {
        var settings = Load(
            """{"amplitude":{"apiKey":"file-key","prodUrl":"https://events.example.com/2/httpapi"},"appsFlyer":{"devKey":"flyer-file"}}""",
            new() { [ServicesSettings.AmplitudeKeyVariable] = "env-key", [ServicesSettings.ServicesUrlVariable] = "http://127.0.0.1:5080" });

        Assert.Equal("env-key", settings.Amplitude.ApiKey);
        Assert.Equal("flyer-file", settings.AppsFlyer.Key);
        // The one services address replaces the host given in the file, and also supplies the
        // remote-config and geo endpoints, which the file never mentions.
        Assert.Equal("http://127.0.0.1:5080/2/httpapi", settings.Amplitude.ProdUrl);
        Assert.Equal("http://127.0.0.1:5080/remote-config", settings.RemoteConfigUrl);
        Assert.Equal("http://127.0.0.1:5080/geo", settings.Geo.Endpoint);
    }

    [Fact]
    public void A_wrong_field_is_logged_by_file_and_field_without_its_value_and_its_default_is_used()
    {
        var settings = Load("""{"amplitude":{"apiKey":12345678,"batchSize":-3},"backends":["Amplitude","Myspace"],"remoteConfig":{"waitTimeoutSeconds":"ten"}}""");

        // Each bad field falls back alone: -3 gives 100 and "ten" gives 10, while the unknown
        // backend is dropped and Amplitude beside it stays.
        Assert.Equal(100, settings.Amplitude.BatchSize);
        Assert.Equal(10f, settings.RemoteConfig.WaitRemotesTimeout);
        Assert.Equal(new[] { AnalyticsType.Amplitude }, settings.Backends);
        var errors = m_capture.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, m => m.Contains("services.json", StringComparison.Ordinal) && m.Contains("\"amplitude.batchSize\"", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("\"amplitude.apiKey\"", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("\"remoteConfig.waitTimeoutSeconds\"", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("Myspace", StringComparison.Ordinal));
        // The number given as apiKey has the wrong type but may still be a real key, so the error
        // may name the field and never its content.
        Assert.DoesNotContain(errors, m => m.Contains("12345678", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_file_is_reported_and_nothing_is_configured()
    {
        var settings = Load("{ not json");

        Assert.Equal(string.Empty, settings.Amplitude.ProdUrl);
        Assert.Contains(m_capture.Messages(LogLevel.Error), m => m.Contains("cannot be read", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://services.example.com", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://services.example.com", false)]
    [InlineData("http://10.0.0.5:5080", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("services.example.com", false)]
    public void Outside_endpoints_must_be_https_and_plain_http_is_for_this_machine_only(string address, bool allowed)
    {
        // Endpoint and problem exclude each other: an accepted address leaves problem null, a
        // refused one returns null and sets it.
        Assert.Equal(allowed, ServiceEndpoint.Parse(address, out var problem) != null);
        Assert.Equal(allowed, problem == null);
    }
}
