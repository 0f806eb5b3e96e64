/*
 * Checks that leaving the game saves the preferences and that a quit request ends a headless run
 * early. The first test ties a SaveOnQuit to a TestHost's engine, writes a value, leaves in one of
 * three ways and reads the file back through a second store. The second starts a routine that asks
 * to quit and lets the program host run until it obeys.
 */
using Zarvo.App;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.App;

public sealed class SaveOnQuitTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-save-on-quit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    public enum Leaving
    {
        Quit,
        Minimised,
        FocusLost,
    }

    [Theory]
    [InlineData(Leaving.Quit)]
    [InlineData(Leaving.Minimised)]
    [InlineData(Leaving.FocusLost)]
    public void What_the_game_wrote_is_on_disk_the_moment_it_quits_or_is_left(Leaving leaving)
    {
        var path = Path.Combine(m_folder, "prefs.json");
        using (var t = new TestHost())
        using (var preferences = new FilePreferences(path, t.Engine.Log))
        {
            // No timed save: only the leaving itself can have written the value.
            using var saveOnQuit = new SaveOnQuit(t.Engine, preferences);
            t.Frames(1);
            preferences.SetString("level", "7");
            switch (leaving)
            {
                case Leaving.Quit:
                    t.Engine.Application.RaiseQuit();
                    break;
                case Leaving.Minimised:
                    t.Host.Pause();
                    break;
                case Leaving.FocusLost:
                    t.Host.SetFocus(false);
                    break;
            }

            // Checked before the store is disposed, so only the leaving can have cleared the flag.
            Assert.False(preferences.IsDirty);
        }

        // Opened after the first store has closed, so the value can come only from the file.
        using var reopened = new FilePreferences(path, new Log(new CapturingLogSink()));
        Assert.Equal("7", reopened.GetString("level"));
    }

    [Fact]
    public void A_quit_request_ends_a_headless_run_before_its_frame_count_and_the_game_hears_quit()
    {
        var programHost = new HeadlessProgramHost();
        var options = new GameOptions { Headless = true, Frames = 10_000, PreferencesPath = Path.Combine(m_folder, "prefs.json") };
        var log = new Log(new CapturingLogSink());
        using var preferences = new FilePreferences(options.PreferencesPath, log);
        using var host = programHost.Open(options, log);
        var quits = 0;
        host.Engine.Application.Quit += () => quits++;
        host.Engine.Routines.Start(QuitAfter(host.Engine, 30));

        Assert.Equal(GameProgram.ExitOk, programHost.Run(host, options, preferences, log));
        // The routine asks after 30 frames, and a frame or two may pass before the run stops,
        // hence 30 to 32. A request that was ignored would give 10,000.
        Assert.InRange(host.Engine.Time.FrameCount, 30, 32);
        Assert.Equal(1, quits);
    }

    /// <summary>
    /// Yielding null waits for one frame, so the request comes after the given number of frames;
    /// with 0 it would come on the routine's first step.
    /// </summary>
    private static System.Collections.IEnumerator QuitAfter(Zarvo.Platform.Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }

        engine.Application.RequestQuit();
    }
}
