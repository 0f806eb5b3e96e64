/*
 * Runs FilePreferences against real files in a temporary folder: round trips, saves that crash or
 * fail, and corrupt, unreadable or linked files. Most tests change and save a store, then call
 * Open again and check what the new store read from disk. Open closes the store opened before it,
 * so an older one must not be used after that. FaultyFiles and UnreadableFiles replace the plain
 * file layer where a step has to go wrong, and the captured log shows which errors were reported.
 */
using Newtonsoft.Json.Linq;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Preferences;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no row sees the files or log messages of
    /// another.
    /// </summary>
    private readonly TempFolder m_folder = new();
    private readonly CapturingLogSink m_capture = new();
    private readonly Log m_log;
    /// <summary>
    /// The store opened last through Open, or null before the first; keeping it here lets the next
    /// Open and Dispose close it.
    /// </summary>
    private FilePreferences? m_open;

    public FilePreferencesTests()
    {
        m_log = new Log(m_capture);
    }

    private string PrefsPath => m_folder.File("preferences.json");

    /// <summary>
    /// Values that a text format easily loses: the ends of the int range, the smallest float above
    /// zero, NaN and the infinities, characters outside ASCII, and strings that are JSON
    /// themselves. The last key has dots, which must stay part of one flat name and not be read as
    /// a path.
    /// </summary>
    public static TheoryData<string, object> Values() => new()
    {
        { "int.zero", 0 },
        { "int.max", int.MaxValue },
        { "int.min", int.MinValue },
        { "float.fraction", 0.1f },
        { "float.tiny", float.Epsilon },
        { "float.max", float.MaxValue },
        { "float.negative", -1234.5678f },
        { "float.nan", float.NaN },
        { "float.inf", float.PositiveInfinity },
        { "float.neginf", float.NegativeInfinity },
        { "string.empty", "" },
        { "string.unicode", "Zarvo \u00e9\u4e2d\ud83d\ude00" },
        { "string.json", "{\n  \"Level\": 3,\r\n  \"Items\": [ \"a\\\"b\" ]\n}" },
        { "Modules.Core.Modules.Scripts.Model.User.User", "{}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_saved_value_reads_back_the_same_in_a_fresh_store(string key, object value)
    {
        var prefs = Open();
        Set(prefs, key, value);
        Assert.True(prefs.TrySave(out var error), error);

        var fresh = Open();
        Assert.True(fresh.HasKey(key));
        // Both sides are boxed, so they are compared through Equals, for which NaN equals NaN; a
        // comparison with == would fail that row.
        Assert.Equal(value, Get(fresh, key, value));
        // Filling the store from the file must not count as a change.
        Assert.False(fresh.IsDirty);
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_the_default()
    {
        var prefs = Open();
        prefs.SetInt("k", 7);
        Assert.Equal(-1f, prefs.GetFloat("k", -1f));
        Assert.Equal("none", prefs.GetString("k", "none"));

        // Storing text under the same key takes its int away: GetInt now gives the default 5, not
        // 7. The reopened store shows that no stale int went into the file either.
        prefs.SetString("k", "text");
        Assert.Equal(5, prefs.GetInt("k", 5));
        Assert.True(prefs.TrySave(out _));

        var fresh = Open();
        Assert.Equal("text", fresh.GetString("k"));
        Assert.Equal(5, fresh.GetInt("k", 5));
        Assert.Equal(9, fresh.GetInt("missing", 9));
        Assert.False(fresh.HasKey("missing"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_save()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.SetString("c", "3");
        Assert.True(prefs.TrySave(out _));

        prefs.DeleteKey("a");
        Assert.True(prefs.TrySave(out _));
        var afterDelete = Open();
        Assert.False(afterDelete.HasKey("a"));
        Assert.Equal(2, afterDelete.GetInt("b"));

        // The keys cleared here came from the file and were not set in this store, so the next
        // save has to write their absence; otherwise they would be back on the next open.
        afterDelete.DeleteAll();
        Assert.True(afterDelete.IsDirty);
        Assert.True(afterDelete.TrySave(out _));
        var afterClear = Open();
        Assert.False(afterClear.HasKey("b"));
        Assert.False(afterClear.HasKey("c"));
    }

    [Fact]
    public void Setting_a_value_it_already_holds_does_not_make_the_store_dirty()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        Assert.True(prefs.TrySave(out _));

        // Neither writing the 1 it already holds nor deleting an unknown key changes anything, so
        // only the step from 1 to 2 below may set IsDirty.
        prefs.SetInt("a", 1);
        prefs.DeleteKey("missing");
        Assert.False(prefs.IsDirty);
        prefs.SetInt("a", 2);
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void A_save_renames_the_temp_file_over_the_old_one_and_keeps_the_one_before_as_the_previous_generation()
    {
        var files = new FaultyFiles();
        var prefs = Open(files);
        prefs.SetInt("level", 1);
        Assert.True(prefs.TrySave(out _));
        prefs.SetInt("level", 2);
        Assert.True(prefs.TrySave(out _));

        // No temp file is in the list, because the rename turned it into the current file.
        Assert.Equal(new[] { "preferences.json", "preferences.json.lock", "preferences.json.previous" }, m_folder.FileNames());
        var document = JObject.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(2, (int)document["format"]!);
        Assert.Matches("^[0-9a-f]{64}$", (string)document["checksum"]!);
        Assert.Equal(2, (int)document["ints"]!["level"]!);
        // The second save moved the file with level 1 aside before putting level 2 in its place,
        // so the previous generation is exactly one save behind.
        Assert.Equal(1, (int)JObject.Parse(File.ReadAllText(PrefsPath + ".previous"))["ints"]!["level"]!);
        // One sync for each of the two saves; a rename is sure to outlast a power cut only once
        // its directory has been flushed as well.
        Assert.Equal(2, files.DirectorySyncs);
    }

    [Fact]
    public void A_save_creates_missing_folders()
    {
        var path = m_folder.File(Path.Combine("a", "b", "preferences.json"));
        // The path differs from PrefsPath, so Open cannot be used; the block closes this store
        // before the next one opens the same file.
        using (var prefs = new FilePreferences(path, m_log))
        {
            prefs.SetString("s", "x");
            Assert.True(prefs.TrySave(out _));
        }

        using var fresh = new FilePreferences(path, m_log);
        Assert.Equal("x", fresh.GetString("s"));
    }

    [Theory]
    [InlineData(FileStep.Create, 0.0)]
    [InlineData(FileStep.Write, 0.0)]
    [InlineData(FileStep.Write, 0.5)]
    [InlineData(FileStep.Write, 0.99)]
    [InlineData(FileStep.Flush, 1.0)]
    [InlineData(FileStep.Rotate, 1.0)]
    [InlineData(FileStep.Replace, 1.0)]
    public void A_crash_in_the_middle_of_a_save_keeps_the_previously_saved_file(FileStep crashAt, double written)
    {
        // Two saves leave level 3 in the current file and level 2 in the previous one, so the 3
        // expected below shows that nothing older was picked up. In the Replace row the current
        // file has already been moved to the previous generation when the crash comes, and 3 must
        // be found there, although the temp file holds a complete 4.
        var first = Open();
        first.SetInt("level", 2);
        Assert.True(first.TrySave(out _));
        first.SetInt("level", 3);
        first.SetString("name", "old");
        Assert.True(first.TrySave(out _));

        var files = new FaultyFiles();
        var crashing = Open(files);
        crashing.SetInt("level", 4);
        // Makes the document over 4000 bytes long, so even the 0.99 row loses at least 40 bytes
        // and the temp file is truly cut short.
        crashing.SetString("name", new string('n', 4000));
        // Armed only after the store is open, so the crash falls in the save. The written fraction
        // matters in the Write rows alone.
        files.CrashAt = crashAt;
        files.WrittenFraction = written;
        Assert.Throws<SimulatedCrashException>(() => crashing.TrySave(out _));

        // Drops what was logged so far, so the check for errors below covers the reopening only.
        m_capture.Clear();
        var fresh = Open();
        Assert.Equal(3, fresh.GetInt("level"));
        Assert.Equal("old", fresh.GetString("name"));
        // An interrupted save does not count as corruption: there is no backup and no error, and
        // the leftover temp file is gone once the store is open.
        Assert.Null(fresh.BackupPath);
        Assert.Empty(m_capture.Messages(LogLevel.Error));
        Assert.DoesNotContain(m_folder.FileNames(), n => n.Contains(".corrupt", StringComparison.Ordinal) || n.EndsWith(".tmp", StringComparison.Ordinal));

        // The next save after the crash goes on from there and keeps a good previous generation.
        fresh.SetInt("level", 5);
        Assert.True(fresh.TrySave(out _));
        Assert.Equal(5, Open().GetInt("level"));
    }

    [Fact]
    public void The_next_save_after_a_crash_writes_over_the_leftover_temp_file()
    {
        var files = new FaultyFiles { CrashAt = FileStep.Write, WrittenFraction = 0.5 };
        var crashing = Open(files);
        crashing.SetInt("level", 9);
        Assert.Throws<SimulatedCrashException>(() => crashing.TrySave(out _));
        // A crash skips clean-up, so the half-written file stays; a save that merely fails removes
        // it.
        Assert.True(File.Exists(PrefsPath + FilePreferences.TempSuffix));

        // The same store, its process somehow alive, tries again and succeeds.
        files.CrashAt = null;
        Assert.True(crashing.TrySave(out _));
        Assert.Equal(9, Open().GetInt("level"));
        // There is no previous generation, as this was the first save to finish and it had no
        // current file to move aside.
        Assert.Equal(new[] { "preferences.json", "preferences.json.lock" }, m_folder.FileNames());
    }

    [Theory]
    [InlineData(FileStep.Create)]
    [InlineData(FileStep.Write)]
    [InlineData(FileStep.Flush)]
    [InlineData(FileStep.Rotate)]
    [InlineData(FileStep.Replace)]
    public void A_failed_save_reports_why_logs_an_error_and_keeps_the_values(FileStep failAt)
    {
        var first = Open();
        first.SetInt("level", 3);
        Assert.True(first.TrySave(out _));

        var files = new FaultyFiles();
        var prefs = Open(files);
        files.FailAt = failAt;
        prefs.SetInt("level", 4);

        Assert.False(prefs.TrySave(out var error));
        // The text of the exception thrown by FaultyFiles has to reach both the caller and the
        // log, so that the cause is not lost.
        Assert.Contains($"disk failed at {failAt}", error);
        Assert.True(m_capture.Contains(LogLevel.Error, $"disk failed at {failAt}"));
        // The unsaved value stays in memory and the store stays dirty, which is what lets the
        // retry below write it.
        Assert.Equal(4, prefs.GetInt("level"));
        Assert.True(prefs.IsDirty);
        Assert.DoesNotContain("preferences.json.tmp", m_folder.FileNames());

        // The same store must be able to save again, also in the Replace row, where the current
        // file had already been moved aside when the step failed.
        files.FailAt = null;
        Assert.True(prefs.TrySave(out _));
        Assert.Equal(4, Open().GetInt("level"));
    }

    /// <summary>
    /// Each row is a label for the failure message and the text of the file. Several would give
    /// plausible values to a lenient reader: 4294967296 is 2^32 and would wrap to 0 as an int, and
    /// a duplicate key could yield 3 or 4. Section names are case-sensitive, so "Strings" is not
    /// "strings". Format 1 is read without a checksum, but format 2 needs one. The 5000 nested
    /// brackets must end as an ordinary corrupt file, not as a stack overflow, which cannot be
    /// caught.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles() => new()
    {
        { "garbage", "not json at all \u0001" },
        { "empty", "" },
        { "truncated", "{ \"format\": 1, \"ints\": { \"level\": 3" },
        { "array root", "[1, 2, 3]" },
        { "section not an object", "{ \"ints\": [1] }" },
        { "int too large", "{ \"ints\": { \"level\": 4294967296 } }" },
        { "int beyond 64 bits", "{ \"ints\": { \"level\": 99999999999999999999999 } }" },
        { "float beyond 64 bits", "{ \"floats\": { \"volume\": 99999999999999999999999 } }" },
        { "int holds text", "{ \"ints\": { \"level\": \"3\" } }" },
        { "float holds bool", "{ \"floats\": { \"volume\": true } }" },
        { "string holds number", "{ \"strings\": { \"name\": 5 } }" },
        { "trailing text", "{ \"format\": 1, \"ints\": { \"level\": 3 } } trailing" },
        { "trailing NUL", "{ \"format\": 1, \"ints\": { \"level\": 3 } }\u0000" },
        { "trailing second object", "{ \"format\": 1, \"ints\": { \"level\": 3 } }{}" },
        { "cut after a section", "{ \"format\": 1, \"ints\": { \"level\": 3 }" },
        { "cut after a section and its comma", "{ \"format\": 1, \"ints\": { \"level\": 3 }," },
        { "cut after a section's name", "{ \"format\": 1, \"ints\": { \"level\": 3 }, \"floats\"" },
        { "no format", "{ \"ints\": { \"level\": 3 } }" },
        { "unknown format", "{ \"format\": 0, \"ints\": { \"level\": 3 } }" },
        { "section name damaged", "{ \"format\": 1, \"ints\": {}, \"floats\": {}, \"Strings\": { \"user\": \"{}\" } }" },
        { "unknown section", "{ \"format\": 1, \"ints\": {}, \"extra\": 1 }" },
        { "duplicate key", "{ \"format\": 1, \"ints\": { \"level\": 3, \"level\": 4 } }" },
        { "comment", "{ \"format\": 1, /* hi */ \"ints\": {} }" },
        { "format 2 without checksum", "{ \"format\": 2, \"ints\": {}, \"floats\": {}, \"strings\": {} }" },
        { "deep nesting", "{ \"format\": 1, \"ints\": " + new string('[', 5000) + new string(']', 5000) + " }" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_logged_backed_up_and_the_store_starts_empty(string what, string content)
    {
        // Written before Open, because the store reads its file while it is constructed.
        File.WriteAllText(PrefsPath, content);

        var prefs = Open();

        Assert.False(prefs.HasKey("level"), what);
        // A corrupt file has been put aside, so the store may go on saving, unlike one whose file
        // could not be read.
        Assert.Null(prefs.ReadOnlyReason);
        Assert.Equal(PrefsPath + ".corrupt-1", prefs.BackupPath);
        // The backup keeps the damaged text unchanged, so that values can still be rescued by
        // hand.
        Assert.Equal(content, File.ReadAllText(prefs.BackupPath!));
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(m_capture.Messages(LogLevel.Error), m => m.Contains(PrefsPath, StringComparison.Ordinal) && m.Contains("corrupt-1", StringComparison.Ordinal));

        // The game goes on: new values are saved and read back.
        prefs.SetInt("level", 1);
        Assert.True(prefs.TrySave(out _));
        Assert.Equal(1, Open().GetInt("level"));
    }

    [Fact]
    public void Each_corrupt_file_gets_its_own_backup()
    {
        File.WriteAllText(PrefsPath, "first");
        Assert.Equal(PrefsPath + ".corrupt-1", Open().BackupPath);
        // Closes the first store before the file is written anew; Open would do so only
        // afterwards. Open then disposes it once more, so Dispose has to bear a second call.
        m_open!.Dispose();
        File.WriteAllText(PrefsPath, "second");
        // The number 1 is taken, so the next free one is used and the first backup is not
        // overwritten.
        Assert.Equal(PrefsPath + ".corrupt-2", Open().BackupPath);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt-2"));
    }

    [Fact]
    public void A_file_without_read_rights_is_reported_left_untouched_and_never_saved_over()
    {
        File.WriteAllText(PrefsPath, "{ \"format\": 1, \"ints\": { \"level\": 7 } }");

        // The file layer refuses the read, so the test does not depend on the rights of the user
        // running it, who may be allowed to read everything.
        var prefs = Open(new UnreadableFiles());

        Assert.False(prefs.HasKey("level"));
        // Nothing is known to be wrong with the content, so the file is not put aside as corrupt.
        Assert.Null(prefs.BackupPath);
        Assert.Contains(m_capture.Messages(LogLevel.Error), m => m.Contains($"Preferences file {PrefsPath}: it cannot be read", StringComparison.Ordinal)
            && m.Contains("check the file's permissions", StringComparison.Ordinal) && m.Contains("It is left untouched and the game runs from memory", StringComparison.Ordinal));

        prefs.SetInt("level", 2);
        // This file layer would let the write through, so the refusal comes from the store itself:
        // a save would replace level 7, which it never got to read.
        Assert.False(prefs.TrySave(out var error));
        Assert.Contains("not saved", error);
        Assert.Equal(2, prefs.GetInt("level"));
        Assert.Equal("{ \"format\": 1, \"ints\": { \"level\": 7 } }", File.ReadAllText(PrefsPath));
        Assert.DoesNotContain(m_folder.FileNames(), n => n.Contains(".corrupt", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_linked_preferences_file_stays_a_link_and_saves_reach_its_target(bool targetExists)
    {
        // The target is in another folder and has another name, so a save that renamed its temp
        // file over PrefsPath would put a plain file where the link is.
        var target = m_folder.File(Path.Combine("real", "profile.json"));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (targetExists)
        {
            File.WriteAllText(target, "{ \"format\": 1, \"ints\": { \"level\": 7 } }");
        }

        // Without a target the link dangles; the store then has to start empty, as with a missing
        // file, and the save creates the target.
        File.CreateSymbolicLink(PrefsPath, target);

        var prefs = Open();
        Assert.Equal(targetExists ? 7 : 0, prefs.GetInt("level"));
        prefs.SetInt("level", 8);
        Assert.True(prefs.TrySave(out _));
        Assert.True(prefs.TrySave(out _));

        // ResolveLinkTarget gives null for a path that is no link, so this fails if a save
        // replaced the link with a file.
        Assert.Equal(target, File.ResolveLinkTarget(PrefsPath, returnFinalTarget: true)?.FullName);
        Assert.Equal(8, Open().GetInt("level"));
        // Reads the target directly, not through the link. The space after the colon also ties
        // this check to the layout in which the store writes its JSON.
        Assert.Contains("\"level\": 8", File.ReadAllText(target), StringComparison.Ordinal);
        Assert.Empty(m_capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void Missing_file_starts_empty_without_an_error()
    {
        var prefs = Open();

        Assert.False(prefs.HasKey("level"));
        Assert.Empty(m_capture.Messages(LogLevel.Error));
        // Opening creates the lock file only; a preferences file appears with the first save.
        Assert.Equal(new[] { "preferences.json.lock" }, m_folder.FileNames());
    }

    public void Dispose()
    {
        // The store is closed first, so that it no longer works in the folder when that is
        // disposed.
        m_open?.Dispose();
        m_folder.Dispose();
    }

    private static void Set(IPreferences prefs, string key, object value)
    {
        // The type of the value picks the setter. Any other type is passed over without an error,
        // so a new kind in Values needs a case both here and in Get.
        switch (value)
        {
            case int i:
                prefs.SetInt(key, i);
                break;
            case float f:
                prefs.SetFloat(key, f);
                break;
            case string s:
                prefs.SetString(key, s);
                break;
        }
    }

    /// <summary>
    /// Only the type of the sample matters, not its value. The defaults occur nowhere in Values, so
    /// a lost entry cannot pass as read: with a default of 0 the int.zero row would succeed even if
    /// nothing had been saved.
    /// </summary>
    private static object Get(IPreferences prefs, string key, object like) => like switch
    {
        int => prefs.GetInt(key, -1),
        float => prefs.GetFloat(key, -1f),
        _ => prefs.GetString(key, "<default>"),
    };

    /// <summary>A fresh store on the file, as the next run would open it; the one before is closed first.</summary>
    private FilePreferences Open()
    {
        m_open?.Dispose();
        m_open = new FilePreferences(PrefsPath, m_log);
        return m_open;
    }

    /// <summary>
    /// Closes the earlier store just as the other overload does. The caller keeps the file layer it
    /// passed in, so it can still switch faults on and off while the store is open.
    /// </summary>
    private FilePreferences Open(IPreferencesFiles files, long maxBytes = FilePreferences.DefaultMaxFileBytes)
    {
        m_open?.Dispose();
        m_open = new FilePreferences(PrefsPath, m_log, files, maxBytes);
        return m_open;
    }

    /// <summary>
    /// Exists and Probe answer truthfully, so the store learns that the file is there and fails
    /// only when it reads it.
    /// </summary>
    private sealed class UnreadableFiles : IPreferencesFiles
    {
        private readonly IPreferencesFiles m_real = PhysicalPreferencesFiles.Instance;

        public bool Exists(string path) => m_real.Exists(path);

        public (FileNodeKind Kind, long Size) Probe(string path) => m_real.Probe(path);

        public (byte[] Bytes, int Length) ReadAllBytes(string path, long maxBytes) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");

        public void SyncDirectory(string directory) => m_real.SyncDirectory(directory);

        public void CreateDirectory(string directory) => m_real.CreateDirectory(directory);

        public Stream Create(string path) => m_real.Create(path);

        public void FlushToDisk(Stream stream) => m_real.FlushToDisk(stream);

        public void Replace(string source, string destination) => m_real.Replace(source, destination);

        /// <summary>
        /// Refused as well, so an attempt to move the unreadable file aside as a backup could not
        /// succeed.
        /// </summary>
        public void Move(string source, string destination) => throw new UnauthorizedAccessException("denied");

        public void Delete(string path) => m_real.Delete(path);
    }
}
