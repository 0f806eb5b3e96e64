/*
 * Checks that a model marked with a former save key takes over the record stored under it. Each
 * test puts text under the former key, the current key or both, loads MovedModel, and compares the
 * preferences with what the fake store holds on disk. A record under the current key wins over the
 * former one, and the former key is removed only after the move has been written. A second model
 * built on the same rig stands for the next start of the program.
 */
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.Tests.Storage;

public sealed class FormerSaveKeyTests
{
    private const string Former = "Old.Place.SampleModel";
    /// <summary>
    /// Spells out the full type name of MovedModel, with a plus sign because it is nested. Renaming
    /// the type, this class or the namespace means changing this text too.
    /// </summary>
    private const string Key = "Zarvo.Core.Modules.Tests.Storage.FormerSaveKeyTests+MovedModel";

    private readonly StorageRig m_rig = new();

    [FormerSaveKey(Former)]
    public sealed class MovedModel : DataModel<SampleRecord>
    {
    }

    // What is stored under the former and the current key before the load, and what the model then holds.
    [Theory]
    [InlineData("""{"Count":7}""", null, 7, false)]
    [InlineData("""{"Count":7}""", """{"Count":9}""", 9, false)]
    [InlineData(null, """{"Count":9}""", 9, false)]
    [InlineData(null, null, 3, true)]
    [InlineData("", null, 3, true)]
    public void A_record_under_the_former_key_is_loaded_once_and_left_only_under_the_current_key(string? former, string? current, int count, bool justCreated)
    {
        Store(Former, former);
        Store(Key, current);
        // Puts the starting state on disk first, so the checks on OnDisk below are about what the
        // load changed.
        Assert.True(m_rig.Preferences.TrySave(out _));

        var model = m_rig.Model<MovedModel>();
        Assert.True(model.Load().IsCompleted);

        // With no record to read, the count is 3, the value of a new SampleRecord; 7 and 9 tell
        // which key was read.
        Assert.Equal(count, model.Data.Count);
        Assert.Equal(justCreated, model.JustCreate);
        Assert.Equal(former == "", m_rig.Preferences.HasKey(Former));
        Assert.False(m_rig.Fake.OnDisk.ContainsKey(Former) && former != "");
        // The text in memory and on disk must agree, which shows that the load itself saved the
        // record without a further call.
        Assert.Equal(m_rig.Preferences.GetString(Key), m_rig.Fake.OnDisk[Key]);
        Assert.Empty(m_rig.Errors);

        // The next start finds the record under its own key and nothing to move.
        var writes = m_rig.Fake.Writes;
        var again = m_rig.Model<MovedModel>();
        again.Load();
        Assert.Equal(count, again.Data.Count);
        Assert.False(again.JustCreate);
        // An unchanged write count proves that the second load moved and saved nothing.
        Assert.Equal(writes, m_rig.Fake.Writes);
    }

    [Fact]
    public void The_former_key_stays_until_the_store_has_written_the_record_under_the_current_one()
    {
        Store(Former, """{"Count":7}""");
        Assert.True(m_rig.Preferences.TrySave(out _));
        // Set only after the starting record is on disk, so it is the write made by the move that
        // fails.
        m_rig.Fake.FailWritesWith = "disk full";

        var model = m_rig.Model<MovedModel>();
        model.Load();

        Assert.Equal(7, model.Data.Count);
        // The model already works with the 7, but the former key must survive in memory and on
        // disk, as it is the only copy that has been written.
        Assert.True(m_rig.Preferences.HasKey(Former));
        Assert.Equal("""{"Count":7}""", m_rig.Fake.OnDisk[Former]);
        Assert.Contains(m_rig.Errors, e => e.Contains("the old key is kept", StringComparison.Ordinal) && e.Contains("disk full", StringComparison.Ordinal));

        // Once the disk takes writes again, the next start removes the former key.
        m_rig.Fake.FailWritesWith = null;
        var later = m_rig.Model<MovedModel>();
        later.Load();
        Assert.Equal(7, later.Data.Count);
        Assert.False(m_rig.Fake.OnDisk.ContainsKey(Former));
        Assert.Contains("\"Count\":7", (string)m_rig.Fake.OnDisk[Key], StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_text_under_the_former_key_is_moved_and_kept_aside_like_any_other()
    {
        // The JSON breaks off in the middle, so it can be moved but not parsed.
        Store(Former, "{ \"Count\": ");

        var model = m_rig.Model<MovedModel>();
        model.Load();

        Assert.Equal(3, model.Data.Count);
        Assert.False(m_rig.Preferences.HasKey(Former));
        // The raw text is kept under the backup key of the current key, not of the former one,
        // while the model starts from its default of 3.
        Assert.Equal("{ \"Count\": ", m_rig.Fake.OnDisk[global::Zarvo.Storage.Storage.BackupKey(Key)]);
    }

    /// <summary>
    /// A null stores nothing, so the key is then absent altogether and not present with an empty
    /// value.
    /// </summary>
    private void Store(string key, string? text)
    {
        if (text != null)
        {
            m_rig.Preferences.SetString(key, text);
        }
    }
}
