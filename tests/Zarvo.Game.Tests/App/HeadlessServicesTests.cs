/*
 * Runs the headless game against an emulator in the same process whose answers are delayed, and
 * checks that remote values and events still get through with real times on them. InitializeAsync
 * starts the emulator on its own database, the test adds the delays, and Run plays a whole session
 * and returns its log. The stored events are read while the emulator is still up; DisposeAsync
 * stops it afterwards.
 */
using Zarvo.App;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.ServicesEmulator;

namespace Zarvo.Game.Tests.App;

/// <summary>
/// The program's headless composition against the services emulator: its frames run far faster than real time,
/// and the outside services must still see real time.
/// </summary>
[Collection(ProcessDefaults.Collection)]
public sealed class HeadlessServicesTests : IAsyncLifetime
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-headless-services-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body, so the test and Run can use
    /// it without a null check.
    /// </summary>
    private ServicesEmulatorApp m_emulator = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(Path.Combine(m_folder, "remote-values.json"), "{}");
        m_emulator = await ServicesEmulatorApp.StartAsync(new EmulatorOptions
        {
            DatabasePath = Path.Combine(m_folder, "emulator.db"),
            RemoteValuesPath = Path.Combine(m_folder, "remote-values.json"),
        });
    }

    public async Task DisposeAsync()
    {
        // The emulator stops before the folder is deleted, because its database file lies in
        // there.
        await m_emulator.DisposeAsync();
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void Slow_answers_arrive_within_their_limits_and_events_carry_the_real_time()
    {
        // Well within the 10 s remote-values wait and the 15 s upload attempt, in real time; 600 unpaced frames are not.
        m_emulator.Faults.Add(new FaultRule { Route = "config", DelayMs = 1500 });
        m_emulator.Faults.Add(new FaultRule { Route = "events", DelayMs = 1500 });
        var before = GameComposition.UtcClock.GetUtcNow();

        var log = Run(frames: 60 * 60);

        var after = GameComposition.UtcClock.GetUtcNow();
        Assert.DoesNotContain("Remote configuration fetch failed", log, StringComparison.Ordinal);
        Assert.Contains("[event_appmetrica] remote_config_applied", log, StringComparison.Ordinal);
        var stored = m_emulator.Store.Events();
        Assert.NotEmpty(stored);
        // The bounds are Unix milliseconds, widened by one second on each side. A time taken from
        // frames that ran well ahead of the real clock would fall past the upper bound.
        Assert.All(stored, e => Assert.InRange(e.Time, before.ToUnixTimeMilliseconds() - 1000, after.ToUnixTimeMilliseconds() + 1000));
    }

    private string Run(int frames)
    {
        var logPath = Path.Combine(m_folder, "zarvo.log");
        var options = new GameOptions { Headless = true, Frames = frames, PreferencesPath = Path.Combine(m_folder, "preferences.json"), LogPath = logPath, ServicesUrl = m_emulator.BaseAddress.ToString() };
        // The sink has a block of its own so that it closes before the file is read back. The
        // composition, host and preferences close inside it, so lines they log while closing are
        // in the returned text too.
        using (var file = new FileLogSink(logPath))
        {
            var log = new Log(file);
            using var preferences = new FilePreferences(options.PreferencesPath, log);
            var programHost = new HeadlessProgramHost();
            using var host = (HeadlessHost)programHost.Open(options, log);
            using (GameComposition.Compose(host, programHost, options, preferences))
            {
                Assert.Equal(GameProgram.ExitOk, programHost.Run(host, options, preferences, log));
            }
        }

        return File.ReadAllText(logPath);
    }
}
