/*
 * Damages a valid preferences file in many ways and checks how the format reader and the file
 * store respond. The constructor saves twice through FilePreferences, then keeps the bytes of the
 * current file and of the previous generation as the basis for the tests. The exhaustive tests
 * call the reader on byte arrays in memory, while a smaller random sample goes through the disk
 * and the store. Random cases use fixed seeds, so a failure can be repeated.
 */
using System.Text;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Randomness;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Robustness;

/// <summary>
/// Generated damage to a real preferences file: every truncation, every single-bit flip, junk, wrong types,
/// nulls and deep nesting. The reader never throws and never takes damaged bytes as good; through the real
/// store, a damaged file is kept aside byte for byte and the last good generation opens instead.
/// </summary>
public sealed class PreferencesFuzzTests : IDisposable
{
    private const string UserKey = "Modules.Core.Modules.Scripts.Model.User.User";
    /// <summary>
    /// The amount 1250.0 appears twice, and Fill replaces both, so the text must stay in step with
    /// the literal used there.
    /// </summary>
    private const string UserRecord = "{\n  \"CurrentTimeBonus\": {\n    \"AddPercentes\": 0.0,\n    \"EndTime\": 0\n  },\n  \"CurrentLevelNumber\": 4,\n  \"CurrentLevelIndex\": {\n    \"Value\": 3,\n    \"HasValue\": true\n  },\n  \"Items\": [\n    {\n      \"$type\": \"Modules.Core.Modules.Scripts.Model.Item.Currency.CoinsCurrency, Zarvo.Core.Modules\",\n      \"Id\": \"Coins\",\n      \"ReactiveValue\": {\n        \"Value\": 1250.0,\n        \"HasValue\": true\n      },\n      \"Value\": 1250.0,\n      \"IsEquipable\": false\n    }\n  ]\n}";
    private const string Jsonish = "{}[]\":,0123 nul\"format\"ints";
    private readonly TempFolder m_folder = new();
    private readonly CapturingLogSink m_capture = new();
    private readonly byte[] m_good;
    private readonly byte[] m_previous;

    public PreferencesFuzzTests()
    {
        // The second save moves level 1 into the previous file and leaves level 2 in the current
        // one; the differing values let a test tell which was opened. The store is disposed before
        // the bytes are read.
        using (var prefs = new FilePreferences(PrefsPath, new Log(m_capture)))
        {
            Fill(prefs, level: 1, coins: "1000.0");
            Assert.True(prefs.TrySave(out _));
            Fill(prefs, level: 2, coins: "1250.0");
            Assert.True(prefs.TrySave(out _));
        }

        m_good = File.ReadAllBytes(PrefsPath);
        m_previous = File.ReadAllBytes(PrefsPath + FilePreferences.PreviousSuffix);
    }

    private string PrefsPath => m_folder.File("preferences.json");

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Every_truncation_of_the_file_is_rejected()
    {
        var damaged = 0;
        // Covers length 0, the empty file, up to one byte short of the whole. The full file is
        // read after the loop to show that the cut, and not the content, caused the rejections.
        for (var length = 0; length < m_good.Length; length++)
        {
            var read = Read(m_good.AsSpan(0, length).ToArray());
            Assert.True(read.Problem != null, $"a file cut at byte {length} of {m_good.Length} was taken as good");
            damaged++;
        }

        Assert.Equal(m_good.Length, damaged);
        Assert.NotNull(Read(m_good).Table);
    }

    [Fact]
    public void Every_single_bit_flip_is_detected()
    {
        for (var bit = 0; bit < m_good.Length * 8; bit++)
        {
            var bytes = (byte[])m_good.Clone();
            // Bit 19, for example, is bit 3 of byte 2. Some flips leave well-formed JSON, such as
            // '4' becoming '5', so parsing alone would not notice them.
            bytes[bit / 8] ^= (byte)(1 << (bit % 8));

            var read = Read(bytes);

            Assert.True(read.Problem != null, $"flipping bit {bit % 8} of byte {bit / 8} ('{(char)m_good[bit / 8]}') went unnoticed");
        }
    }

    [Fact]
    public void Through_the_store_a_damaged_file_is_kept_aside_byte_for_byte_and_the_last_good_generation_opens()
    {
        var random = new GlobalRandom(91);
        var cases = new List<byte[]>();
        for (var i = 0; i < 40; i++)
        {
            // Each round adds one flipped file and one shortened file, 80 cases in all.
            var bytes = (byte[])m_good.Clone();
            var bit = random.Range(0, bytes.Length * 8);
            bytes[bit / 8] ^= (byte)(1 << (bit % 8));
            cases.Add(bytes);
            cases.Add(m_good.AsSpan(0, random.Range(0, m_good.Length)).ToArray());
        }

        foreach (var damaged in cases)
        {
            // Backups from the last case are removed and both files rewritten, so that every case
            // starts from the same folder and BackupPath refers to this case's damage.
            foreach (var stale in Directory.GetFiles(m_folder.Path, "*" + FilePreferences.CorruptSuffix + "*"))
            {
                File.Delete(stale);
            }

            File.WriteAllBytes(PrefsPath, damaged);
            File.WriteAllBytes(PrefsPath + FilePreferences.PreviousSuffix, m_previous);
            // Cleared so that the single error expected below belongs to this opening.
            m_capture.Clear();

            using var prefs = new FilePreferences(PrefsPath, new Log(m_capture));

            // Level 1 and 1000.0 exist only in the previous generation; level 2 would mean that
            // the damaged file had been used.
            Assert.Equal(1, prefs.GetInt("level"));
            Assert.Contains("1000.0", prefs.GetString(UserKey), StringComparison.Ordinal);
            Assert.Equal(damaged, File.ReadAllBytes(prefs.BackupPath!));
            Assert.Single(m_capture.Messages(LogLevel.Error));
        }
    }

    public static TheoryData<string, string> Documents()
    {
        var data = new TheoryData<string, string>();
        foreach (var (section, value) in new[] { ("ints", "\"3\""), ("ints", "3.5"), ("ints", "true"), ("ints", "null"), ("ints", "{}"), ("ints", "[]"), ("ints", "99999999999999999999"),
                     ("floats", "\"loud\""), ("floats", "false"), ("floats", "null"), ("floats", "[1]"), ("strings", "5"), ("strings", "null"), ("strings", "{}"), ("strings", "[\"a\"]") })
        {
            // The template lists all three sections empty and then adds the tested one, so Replace
            // drops its empty twin. For ints and 3.5 the result is { "format": 1, "floats": {},
            // "strings": {}, "ints": { "k": 3.5 } }. Without that step the repeated key, and not
            // the value, could be what gets refused.
            data.Add($"{section} holds {value}", $"{{ \"format\": 1, \"ints\": {{}}, \"floats\": {{}}, \"strings\": {{}}, \"{section}\": {{ \"k\": {value} }} }}".Replace($"\"{section}\": {{}}, ", string.Empty, StringComparison.Ordinal));
        }

        foreach (var section in new[] { "ints", "floats", "strings" })
        {
            data.Add($"{section} is null", $"{{ \"format\": 1, \"{section}\": null }}");
            data.Add($"{section} is an array", $"{{ \"format\": 1, \"{section}\": [ null ] }}");
            data.Add($"{section} is a number", $"{{ \"format\": 1, \"{section}\": 7 }}");
        }

        data.Add("format is text", "{ \"format\": \"1\", \"ints\": {} }");
        data.Add("format is null", "{ \"format\": null }");
        data.Add("format is fractional", "{ \"format\": 1.5 }");
        data.Add("root is null", "null");
        data.Add("root is a string", "\"format\"");
        // The brackets balance here and in the next row, so depth is tested apart from the missing
        // ends of the unclosed row.
        data.Add("deep arrays", "{ \"format\": 1, \"ints\": { \"k\": " + new string('[', 20000) + new string(']', 20000) + " } }");
        data.Add("deep objects", "{ \"format\": 1, \"x\": " + string.Concat(Enumerable.Repeat("{\"a\":", 20000)) + "1" + new string('}', 20000) + " }");
        data.Add("unclosed deep", new string('[', 100000));
        data.Add("invalid UTF-8 in a string", "{ \"format\": 1, \"strings\": { \"k\": \"\u00ff\" } }");
        return data;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Wrong_types_nulls_and_deep_nesting_are_rejected_without_an_escaped_exception(string what, string document)
    {
        var bytes = what.StartsWith("invalid UTF-8", StringComparison.Ordinal)
            ? Encoding.Latin1.GetBytes(document)
            : Encoding.UTF8.GetBytes(document);

        var read = Read(bytes);

        Assert.True(read.Problem != null, what);
    }

    [Fact]
    public void Junk_of_any_length_is_rejected_without_an_escaped_exception()
    {
        var random = new GlobalRandom(7);
        for (var i = 0; i < 2000; i++)
        {
            // The length can be 0, so empty input is among the cases.
            var bytes = new byte[random.Range(0, 300)];
            for (var b = 0; b < bytes.Length; b++)
            {
                // Half the cases are JSON-ish punctuation, so the reader gets past the first token.
                bytes[b] = i % 2 == 0 ? (byte)random.Range(0, 256) : (byte)Jsonish[random.Range(0, Jsonish.Length)];
            }

            Assert.Null(Read(bytes).Table);
        }
    }

    private static PreferencesReadResult Read(byte[] bytes) => PreferencesFormat.Read(bytes, bytes.Length);

    private static void Fill(FilePreferences prefs, int level, string coins)
    {
        prefs.SetInt("level", level);
        prefs.SetFloat("volume", 0.75f);
        prefs.SetString("no_ads", "0");
        // Both saves write the same keys, so the two generations differ only in the level and the
        // coin amount.
        prefs.SetString(UserKey, UserRecord.Replace("1250.0", coins, StringComparison.Ordinal));
    }
}
