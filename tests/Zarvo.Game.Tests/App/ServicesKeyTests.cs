/*
 * Runs one headless game session with a recognisable API key in the environment, then searches for
 * that key in both output writers and in the files the session left. Preferences and log are
 * directed into a temporary folder made for the test, so one recursive search there covers them
 * and the analytics queue.
 */
using Zarvo.Analytics.Services;
using Zarvo.App;

namespace Zarvo.Game.Tests.App;

/// <summary>
/// The test changes an environment variable of the whole process, and xUnit does not run tests of
/// one collection in parallel with each other.
/// </summary>
[Collection(ProcessDefaults.Collection)]
public sealed class ServicesKeyTests : IDisposable
{
    private const string Sentinel = "sentinel-key-4b1f9e07";

    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-keys-" + Guid.NewGuid().ToString("N"));

    public ServicesKeyTests() => Directory.CreateDirectory(m_folder);

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void A_whole_headless_session_shows_the_api_key_nowhere_it_writes()
    {
        // Put back in the finally block even if the run throws; a null here removes the variable
        // again.
        var before = Environment.GetEnvironmentVariable(ServicesSettings.AmplitudeKeyVariable);
        Environment.SetEnvironmentVariable(ServicesSettings.AmplitudeKeyVariable, Sentinel);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code;
        try
        {
            code = GameProgram.Run(new[] { "--headless", "--frames", "900", "--prefs", Path.Combine(m_folder, "prefs.json"), "--log", Path.Combine(m_folder, "run.log") }, stdout, stderr);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServicesSettings.AmplitudeKeyVariable, before);
        }

        Assert.Equal(GameProgram.ExitOk, code);
        var log = File.ReadAllText(Path.Combine(m_folder, "run.log"));

        // The key was in use (no complaint about a missing one), and events were kept to send.
        Assert.DoesNotContain("no API key is set", log, StringComparison.Ordinal);
        Assert.Contains("[event_amplitude] bi_install", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(m_folder, "analytics", "amplitude-queue.jsonl")));

        Assert.DoesNotContain(Sentinel, stdout.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(Sentinel, stderr.ToString(), StringComparison.Ordinal);
        // Subfolders are searched too, which is how the queue under analytics is reached; lock
        // files are left out.
        foreach (var file in Directory.GetFiles(m_folder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)))
        {
            Assert.DoesNotContain(Sentinel, File.ReadAllText(file), StringComparison.Ordinal);
        }
    }
}
