/*
 * Checks that a window placement survives a round trip through preferences and that Read answers
 * null when it has nothing usable. The log separates the two null cases: bad text gives a warning
 * that names the key, while an absent key gives none.
 */
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Hosting;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// A negative x must survive, since a window on a monitor left of the main one has such a
    /// position.
    /// </summary>
    [Theory]
    [InlineData(-1200, 40, 540, 960)]
    [InlineData(0, 0, 180, 320)]
    [InlineData(3000, 1200, 1920, 1080)]
    public void A_placement_written_to_the_store_reads_back_the_same(int x, int y, int width, int height)
    {
        var preferences = new MemoryPreferences();
        var capture = new CapturingLogSink();
        new WindowPlacement(x, y, width, height).Write(preferences);

        Assert.Equal(new WindowPlacement(x, y, width, height), WindowPlacement.Read(preferences, new Log(capture)));
        Assert.Empty(capture.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The rows cover a wrong number of fields, text that is no integer, sizes and positions out of
    /// range, and a number too large for Int32. Width 100 is refused here while 180 is accepted
    /// above.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("10,20,540")]
    [InlineData("10,20,540,960,1")]
    [InlineData("10,20,wide,960")]
    [InlineData("10,20,1.5,960")]
    [InlineData("10,20,100,960")]
    [InlineData("10,20,540,0")]
    [InlineData("10,20,540,99999")]
    [InlineData("10,-99999999,540,960")]
    [InlineData("10,20,540,99999999999")]
    public void An_unusable_stored_placement_is_logged_and_the_window_keeps_its_default(string stored)
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(WindowPlacement.PreferencesKey, stored);
        var capture = new CapturingLogSink();

        Assert.Null(WindowPlacement.Read(preferences, new Log(capture)));
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains(WindowPlacement.PreferencesKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_stored_is_no_placement_and_no_warning()
    {
        var capture = new CapturingLogSink();
        Assert.Null(WindowPlacement.Read(new MemoryPreferences(), new Log(capture)));
        Assert.Empty(capture.Messages(LogLevel.Warning));
    }
}
