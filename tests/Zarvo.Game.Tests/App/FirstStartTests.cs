using Zarvo.Analytics.Services;
using Zarvo.App;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.App;

/// <summary>A start with the shipped settings and no services anywhere: nothing is reached, nothing is an error.</summary>
[Collection(ProcessDefaults.Collection)]
public sealed class FirstStartTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-first-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_settings_name_no_endpoint()
    {
        var settings = ServicesSettings.Load(ServicesInstallers.SettingsPath, _ => null, new Log(), m_folder);

        Assert.Equal("", settings.Amplitude.ProdUrl);
        Assert.Equal("", settings.Amplitude.DevUrl);
        Assert.Equal("", settings.RemoteConfigUrl);
        Assert.Equal("", settings.Geo.Endpoint);
    }

    [Fact]
    public void A_boot_without_services_logs_no_warning_or_error_and_says_once_what_turns_each_service_on()
    {
        var log = Path.Combine(m_folder, "zarvo.log");

        // Past the remote values' wait (10 s at 60 frames a second): an unset endpoint must not time out.
        var code = GameProgram.Run(new[] { "--headless", "--frames", "900", "--prefs", Path.Combine(m_folder, "prefs.json"), "--log", log }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(GameProgram.ExitOk, code);
        var lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.StartsWith("[warn]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains("main module on screen", string.Join('\n', lines), StringComparison.Ordinal);
        foreach (var setting in new[] { "\"amplitude.prodUrl\"", "\"remoteConfig.url\"" })
        {
            Assert.Single(lines, l => l.StartsWith("[info]", StringComparison.Ordinal) && l.Contains("endpoint is set (" + setting, StringComparison.Ordinal) && l.Contains("--services URL", StringComparison.Ordinal));
        }

        // The look-up is skipped before it starts on a machine that reports no network, so its line is at most one.
        Assert.True(lines.Count(l => l.Contains("no endpoint is set (\"geo.url\"", StringComparison.Ordinal)) <= 1);
    }
}
