/*
 * Puts damaged, foreign or special files where the store expects its own, opens it and checks what
 * it loads, logs and leaves on disk. Most tests prepare the path first, often with
 * SaveTwoGenerations, and then call Open, which loads the file while constructing the store. Open
 * also closes the earlier store and clears the captured log, so Errors speaks only of the latest
 * opening. Damaged files are expected to move aside and let saving go on, while files that are
 * newer, unreadable or not regular stay in place and block saving.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Robustness;

/// <summary>Damaged, foreign and special files at the preferences path: nothing saved is lost, nothing is overwritten blindly.</summary>
public sealed class PreferencesGenerationsTests : IDisposable
{
    /// <summary>
    /// The value under this key is itself JSON text, so the tests also cover quotes and line breaks
    /// escaped inside a string.
    /// </summary>
    private const string User = "Modules.Core.Modules.Scripts.Model.User.User";
    private readonly TempFolder m_folder = new();
    private readonly CapturingLogSink m_capture = new();
    private readonly Log m_log;
    /// <summary>
    /// The store opened last. It holds the file for itself, so it has to be closed before another
    /// store can open the same path.
    /// </summary>
    private FilePreferences? m_open;

    public PreferencesGenerationsTests()
    {
        m_log = new Log(m_capture);
    }

    private string PrefsPath => m_folder.File("preferences.json");

    public void Dispose()
    {
        // The store goes first, so that it no longer holds a file in the folder being deleted.
        m_open?.Dispose();
        m_folder.Dispose();
    }

    private FilePreferences Open(long maxBytes = FilePreferences.DefaultMaxFileBytes)
    {
        // Without this, reopening the same path would throw PreferencesInUseException. The store
        // may already be closed, as after SaveTwoGenerations, so its Dispose has to accept a
        // second call.
        m_open?.Dispose();
        m_capture.Clear();
        m_open = new FilePreferences(PrefsPath, m_log, PhysicalPreferencesFiles.Instance, maxBytes);
        return m_open;
    }

    /// <summary>Two good generations on disk: level 1 in the previous file, level 2 in the current one.</summary>
    private void SaveTwoGenerations()
    {
        var prefs = Open();
        prefs.SetInt("level", 1);
        prefs.SetString(User, "{\"coins\":100}");
        Assert.True(prefs.TrySave(out _));
        prefs.SetInt("level", 2);
        prefs.SetString(User, "{\"coins\":250}");
        // The second save moves the first file to the .previous name before the new one takes its
        // place, which is how level 1 ends up there.
        Assert.True(prefs.TrySave(out _));
        // Closed so that the tests can alter the files and open them afresh.
        m_open!.Dispose();
    }

    private IEnumerable<string> Errors => m_capture.Messages(LogLevel.Error);

    /// <summary>
    /// Each row turns the good text into a damaged one. A replacement that matched nothing would
    /// leave level 2 readable and fail the test, which expects level 1. The row that raises the
    /// format to 3 keeps the old checksum and so counts as damage, not as a newer file. The two
    /// format 1 rows have no checksum, so the cut has to show in the text itself.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        { "section name changed", t => t.Replace("\"strings\"", "\"Strings\"", StringComparison.Ordinal) },
        { "a value changed", t => t.Replace("\"level\": 2", "\"level\": 3", StringComparison.Ordinal) },
        { "format changed", t => t.Replace("\"format\": 2", "\"format\": 3", StringComparison.Ordinal) },
        { "checksum changed", ChangeChecksumDigit },
        { "truncated", t => t[..(t.Length / 2)] },
        { "emptied", _ => string.Empty },
        { "junk", _ => "\u0001\u0002 not json" },
        { "format 1 cut after the floats section", t => CutBefore(AsFormat1(t), "\"strings\"") },
        { "format 1 cut after the ints section", t => CutBefore(AsFormat1(t), "\"floats\"") },
    };

    // The same values as a file of the earlier format, which carries no checksum.
    private static string AsFormat1(string text) =>
        System.Text.RegularExpressions.Regex.Replace(text.Replace("\"format\": 2", "\"format\": 1", StringComparison.Ordinal), "\\s*\"checksum\": \"[0-9a-f]+\",", string.Empty);

    // Ends the text on the comma after the section before the named one.
    private static string CutBefore(string text, string section) => text[..(text.LastIndexOf(',', text.IndexOf(section, StringComparison.Ordinal)) + 1)];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_current_file_is_kept_aside_byte_for_byte_and_the_previous_generation_opens(string what, Func<string, string> damage)
    {
        SaveTwoGenerations();
        // Taken from the current file, which holds level 2, so reading level 1 later proves that
        // the other generation was opened.
        var damaged = damage(File.ReadAllText(PrefsPath));
        File.WriteAllText(PrefsPath, damaged);

        var prefs = Open();

        Assert.Equal(1, prefs.GetInt("level"));
        Assert.Equal("{\"coins\":100}", prefs.GetString(User));
        Assert.Equal(PrefsPath + ".previous", prefs.OpenedFrom);
        Assert.Equal(PrefsPath + ".corrupt-1", prefs.BackupPath);
        Assert.Equal(damaged, File.ReadAllText(prefs.BackupPath!));
        Assert.Contains(Errors, e => e.StartsWith($"Preferences file {PrefsPath} is damaged", StringComparison.Ordinal)
            && e.Contains("opened the previous good generation", StringComparison.Ordinal));
        Assert.Null(prefs.ReadOnlyReason);

        // The next save writes a new current file and keeps the good previous generation (not the damaged file).
        prefs.SetInt("level", 5);
        // The row's name serves as the failure message, to tell which damage broke the save.
        Assert.True(prefs.TrySave(out _), what);
        Assert.Equal(5, Open().GetInt("level"));
        // Had the save moved the current file as usual without regard to the damage, level 1 would
        // be gone from here.
        Assert.Equal(1, PreferencesReadBack(PrefsPath + ".previous").GetInt("level", 0));
    }

    [Fact]
    public void A_format_1_file_of_today_loads_and_the_next_save_upgrades_it()
    {
        // The user value holds escaped line breaks and quotes, which must come back as real ones.
        // 0.5 is exact in a float, so the equality check needs no tolerance.
        const string Today = "{\n  \"format\": 1,\n  \"ints\": {\n    \"level\": 4\n  },\n  \"floats\": {\n    \"volume\": 0.5\n  },\n  \"strings\": {\n    \"Modules.Core.Modules.Scripts.Model.User.User\": \"{\\n  \\\"CurrentLevelNumber\\\": 5\\n}\"\n  }\n}";
        File.WriteAllText(PrefsPath, Today);

        var prefs = Open();
        Assert.Equal(4, prefs.GetInt("level"));
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.Equal("{\n  \"CurrentLevelNumber\": 5\n}", prefs.GetString(User));
        Assert.Empty(Errors);
        Assert.True(m_capture.Contains(LogLevel.Info, "format 1; the next save upgrades it"));

        prefs.SetInt("level", 6);
        Assert.True(prefs.TrySave(out _));
        var document = JObject.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(2, (int)document["format"]!);
        // The old file becomes the previous generation as it was, still in format 1; only the
        // current file is upgraded.
        Assert.Equal(Today, File.ReadAllText(PrefsPath + ".previous"));
        Assert.Equal("{\n  \"CurrentLevelNumber\": 5\n}", Open().GetString(User));
    }

    [Fact]
    public void A_hand_edited_format_1_file_saved_with_a_byte_order_mark_still_loads()
    {
        // Written as bytes so that the mark is plainly in the file. The floats and strings
        // sections are left out, so the reader has to accept their absence too.
        File.WriteAllBytes(PrefsPath, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"level\": 4 } }")).ToArray());

        Assert.Equal(4, Open().GetInt("level"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_newer_format_is_left_as_it_is_the_previous_generation_opens_and_nothing_is_saved_over_it()
    {
        SaveTwoGenerations();
        // This text has no checksum and holds a section of a new shape, so the format number has
        // to be judged before the rest is taken for damage.
        const string Newer = "{ \"format\": 3, \"ints\": { \"level\": 9 }, \"records\": [ 1, 2 ] }";
        File.WriteAllText(PrefsPath, Newer);

        var prefs = Open();

        Assert.Equal(1, prefs.GetInt("level"));
        Assert.Contains("newer version of the game (format 3", prefs.ReadOnlyReason);
        Assert.Contains(Errors, e => e.Contains("written by a newer version of the game", StringComparison.Ordinal)
            && e.Contains("It is left untouched and the game runs from memory with the previous generation", StringComparison.Ordinal));
        // Changes are still accepted in memory; it is the save that is refused, with the read-only
        // reason as its error.
        prefs.SetInt("level", 2);
        Assert.False(prefs.TrySave(out var error));
        Assert.Contains("newer version", error);
        Assert.Equal(Newer, File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_save_cut_short_between_its_two_renames_opens_the_previous_generation_with_a_warning()
    {
        SaveTwoGenerations();
        // A save first moves the current file to .previous and then the new file into place. This
        // leaves the state between the two: no current file, and level 2 as the previous one,
        // which replaces level 1.
        File.Move(PrefsPath, PrefsPath + ".previous", overwrite: true);

        var prefs = Open();

        Assert.Equal(2, prefs.GetInt("level"));
        Assert.Empty(Errors);
        // No data was damaged, so this is told as a warning and not as an error.
        Assert.True(m_capture.Contains(LogLevel.Warning, "opened the previous good generation"));
    }

    [Fact]
    public void When_both_generations_are_damaged_both_are_kept_aside_and_the_store_starts_empty()
    {
        SaveTwoGenerations();
        File.WriteAllText(PrefsPath, "{ broken");
        File.WriteAllText(PrefsPath + ".previous", "{ broken too");

        var prefs = Open();

        Assert.False(prefs.HasKey("level"));
        Assert.Equal("{ broken", File.ReadAllText(PrefsPath + ".corrupt-1"));
        // The number rises to the next free name, so the second file kept aside does not overwrite
        // the first.
        Assert.Equal("{ broken too", File.ReadAllText(PrefsPath + ".corrupt-2"));
        Assert.Contains(Errors, e => e.Contains("starts empty (there is no earlier good generation)", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_named_pipe_is_refused_at_once_left_in_place_and_never_saved_over()
    {
        Run("mkfifo", PrefsPath);

        // Opening a pipe for reading would wait for a writer for ever.
        var prefs = await Task.Run(() => Open()).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(prefs.HasKey("level"));
        Assert.Contains(Errors, e => e.Contains($"Preferences file {PrefsPath}: it is not a regular file but a named pipe, so it is not read", StringComparison.Ordinal));
        prefs.SetInt("level", 1);
        Assert.False(prefs.TrySave(out _));
        Assert.Equal(1, prefs.GetInt("level"));
        // A save ends in a rename, which could replace the pipe with a regular file; the kind
        // shows that it did not.
        Assert.Equal(FileNodeKind.Pipe, PhysicalPreferencesFiles.Instance.Probe(PrefsPath).Kind);
    }

    [Fact]
    public void A_link_to_dev_zero_is_refused_without_reading_it()
    {
        // Reading this device never reaches an end, so the link has to be followed and its target
        // judged before any read.
        File.CreateSymbolicLink(PrefsPath, "/dev/zero");

        var prefs = Open();

        Assert.Contains(Errors, e => e.Contains("it is not a regular file but a device, so it is not read", StringComparison.Ordinal));
        // Nothing was changed, yet the call returns false: the refusal does not depend on there
        // being something to save.
        Assert.False(prefs.TrySave(out _));
        // The link itself must survive too, and not be replaced by a saved file.
        Assert.Equal("/dev/zero", new FileInfo(PrefsPath).LinkTarget);
    }

    [Fact]
    public void A_folder_at_the_preferences_path_is_refused_and_left_as_it_is()
    {
        Directory.CreateDirectory(PrefsPath);

        var prefs = Open();

        Assert.Contains(Errors, e => e.Contains("it is not a regular file but a folder, so it is not read", StringComparison.Ordinal));
        prefs.SetInt("level", 1);
        Assert.False(prefs.TrySave(out _));
        Assert.True(Directory.Exists(PrefsPath));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_and_left_as_it_is()
    {
        // The 5000 characters alone exceed the limit of 4096 passed below. The text is otherwise a
        // valid format 1 file, so size is the only ground for refusal.
        var big = "{ \"format\": 1, \"strings\": { \"s\": \"" + new string('x', 5000) + "\" } }";
        File.WriteAllText(PrefsPath, big);

        var prefs = Open(maxBytes: 4096);

        Assert.Contains(Errors, e => e.Contains("more than the 4096 a preferences file may hold", StringComparison.Ordinal));
        Assert.False(prefs.TrySave(out _));
        Assert.Equal(big, File.ReadAllText(PrefsPath));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_without_read_rights_is_left_untouched()
    {
        // Root reads any file; the refusal itself is covered through the file seam in FilePreferencesTests.
        Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "file modes cannot refuse this user a read");

        File.WriteAllText(PrefsPath, "{ \"format\": 1, \"ints\": { \"level\": 7 } }");
        // With no rights left the owner cannot open the file, though the folder would still allow
        // it to be renamed or replaced.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);

        var prefs = Open();

        Assert.Contains(Errors, e => e.Contains("cannot be read", StringComparison.Ordinal) && e.Contains("permissions", StringComparison.Ordinal));
        Assert.False(prefs.TrySave(out _));
        // A file that cannot be read is not known to be damaged, so it must not be moved aside.
        Assert.False(File.Exists(PrefsPath + ".corrupt-1"));
        // The rights are given back so that the test itself can read the content.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{ \"format\": 1, \"ints\": { \"level\": 7 } }", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_second_store_on_the_same_file_is_refused_with_the_message_the_player_sees_and_leaves_the_first_ones_files_alone()
    {
        var first = Open();
        first.SetInt("level", 3);
        Assert.True(first.TrySave(out _));
        // Stands for a save in progress. A second store that cleared leftovers before it had the
        // lock would delete it.
        File.WriteAllText(first.TempPath, "half-written save of the first instance");

        // Constructed directly, because Open would first close the store that has to be running.
        var e = Assert.Throws<PreferencesInUseException>(() => new FilePreferences(PrefsPath, m_log));

        Assert.Equal(
            $"The game is already running with the profile {PrefsPath}. Close the other window first, or start this one with its own file: --prefs <other file>.",
            e.Message);
        Assert.True(File.Exists(first.TempPath));
        first.Dispose();
        // File.Delete accepts a missing file, so this works whether or not closing the store
        // removed it.
        File.Delete(PrefsPath + FilePreferences.TempSuffix);
        // Succeeds only because the first store let go of the file when it was disposed.
        using var next = new FilePreferences(PrefsPath, m_log);
        Assert.Equal(3, next.GetInt("level"));
    }

    private static string ChangeChecksumDigit(string text)
    {
        // The searched text is 13 characters long, so this is the index of the first digit of the
        // checksum.
        var at = text.IndexOf("\"checksum\": \"", StringComparison.Ordinal) + 13;
        // An a becomes b and anything else becomes a, so the digit always differs and remains
        // valid hexadecimal: 3f turns into af. The checksum is then well formed but wrong.
        return text[..at] + (text[at] == 'a' ? 'b' : 'a') + text[(at + 1)..];
    }

    private static PreferenceTable PreferencesReadBack(string path)
    {
        // Decodes the file without opening a store, which would take the lock and might move files
        // about.
        var bytes = File.ReadAllBytes(path);
        return PreferencesFormat.Read(bytes, bytes.Length).Table!;
    }

    private static void Run(string tool, string argument)
    {
        // ArgumentList passes the path as one argument, so spaces in it need no quoting.
        var start = new ProcessStartInfo(tool) { ArgumentList = { argument }, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        process.WaitForExit();
        // A tool that failed would leave no pipe, so the test stops here and not at a misleading
        // later check.
        Assert.Equal(0, process.ExitCode);
    }
}
