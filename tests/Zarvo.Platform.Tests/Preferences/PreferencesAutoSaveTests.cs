/*
 * Runs a preferences store inside a headless host and checks when its changes reach the file.
 * Compose wires both into a container through the installers; from then on the host's frames and
 * its disposal drive the saving, since neither test calls a save itself. OnDisk decodes the file's
 * bytes apart from the running store, so a check sees what was written and not what memory holds.
 */
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Preferences;

public sealed class PreferencesAutoSaveTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly Log m_log = new(new CapturingLogSink());

    private string PrefsPath => m_folder.File("preferences.json");

    [Fact]
    public void Changed_values_reach_the_disk_at_most_once_per_interval_and_at_shutdown()
    {
        // There is no using here, because disposing the host is itself the step that must write
        // the last value.
        var host = new HeadlessHost(m_log, frameTime: 0.1f);
        using var prefs = new FilePreferences(PrefsPath, m_log);
        using var container = Compose(host, prefs, interval: 1);
        Assert.Same(prefs, container.Resolve<IPreferences>());

        prefs.SetInt("level", 1);
        host.RunFrames(1);
        Assert.Equal(1, OnDisk().GetInt("level", 0));

        prefs.SetInt("level", 2);
        // Five frames of 0.1 s end 0.5 s after the first save, so the file still holds 1. Six more
        // make 1.1 s, past the interval of 1, and 2 is written.
        host.RunFrames(5);
        Assert.Equal(1, OnDisk().GetInt("level", 0));
        host.RunFrames(6);
        Assert.Equal(2, OnDisk().GetInt("level", 0));

        prefs.SetInt("level", 3);
        host.Dispose();
        Assert.Equal(3, OnDisk().GetInt("level", 0));
    }

    [Fact]
    public void A_store_without_changes_is_not_written()
    {
        using var host = new HeadlessHost(m_log);
        using var prefs = new FilePreferences(PrefsPath, m_log);
        using var container = Compose(host, prefs);

        host.RunFrames(120);

        Assert.False(File.Exists(PrefsPath));
    }

    public void Dispose() => m_folder.Dispose();

    private static DiContainer Compose(HeadlessHost host, FilePreferences prefs, double interval = 1)
    {
        var container = new DiContainer(host.Engine.Log);
        container.Install(new EngineInstaller(host.Engine));
        container.Install(new PreferencesInstaller(prefs, interval));
        container.FinishInstall();
        return container;
    }

    /// <summary>What a later run would read; the running store keeps the file locked, so this reads the bytes.</summary>
    private PreferenceTable OnDisk()
    {
        var bytes = File.ReadAllBytes(PrefsPath);
        return PreferencesFormat.Read(bytes, bytes.Length).Table!;
    }
}
