/*
 * Checks the in-memory preference store: saving copies the live values to Saved unless a failure
 * text is set, and reads are typed by kind.
 */
using Zarvo.Platform.Preferences;

namespace Zarvo.Platform.Tests.Preferences;

public sealed class MemoryPreferencesTests
{
    [Fact]
    public void A_save_told_to_fail_reports_the_reason_and_keeps_the_values_in_memory_only()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("level", 1);
        Assert.True(prefs.TrySave(out _));

        prefs.FailSavesWith = "disk full";
        prefs.SetInt("level", 2);
        Assert.False(prefs.TrySave(out var error));

        Assert.Equal("disk full", error);
        Assert.Equal(2, prefs.GetInt("level"));
        Assert.Equal(1, prefs.Saved["level"]);
        // The failed attempt counts too: one success plus one failure gives 2.
        Assert.Equal(2, prefs.SaveCount);

        prefs.FailSavesWith = null;
        // Nothing is set again before this retry, so the pending 2 must have survived the failed
        // save.
        Assert.True(prefs.TrySave(out error));
        Assert.Null(error);
        Assert.Equal(2, prefs.Saved["level"]);
    }

    [Fact]
    public void It_keeps_kinds_apart_like_the_file_store()
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat("v", 0.5f);

        // The key holds a float, so the int read returns its fallback, 3.
        Assert.Equal(3, prefs.GetInt("v", 3));
        Assert.Equal(0.5f, prefs.GetFloat("v"));
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("v"));
    }
}
