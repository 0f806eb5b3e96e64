/*
 * Checks the shipped font file against the rest of the shipped content. One test ties it to
 * manifest.json and its licence text; the other gathers the characters the font maps, through
 * Codepoints, and looks up each character of the localization tables in that set. Codepoints
 * parses the font's bytes directly, so no window or graphics library is needed to run the tests.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Zarvo.Desktop.Ui;

namespace Zarvo.Desktop.Tests.Ui;

/// <summary>
/// The font every text is drawn in, as shipped beside the program: listed in the content manifest, its licence
/// beside it, and a glyph for every letter of every language's texts (a missing one draws as a blank box).
/// </summary>
public sealed class DefaultFontTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");
    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, RaylibUiPainter.DefaultFont);

    [Fact]
    public void The_font_is_in_the_manifest_with_its_licence_beside_it()
    {
        Assert.True(File.Exists(FontPath), $"{FontPath} is missing");
        // The manifest names files relative to Content with forward slashes, so a Windows path has
        // to be converted before the comparison.
        var relative = Path.GetRelativePath(Content, FontPath).Replace('\\', '/');
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "manifest.json")));
        Assert.Contains(manifest.RootElement.GetProperty("assets").EnumerateArray(), e => e.TryGetProperty("file", out var f) && f.GetString() == relative);
        var licence = Path.Combine(Path.GetDirectoryName(FontPath)!, "OFL.txt");
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", File.ReadAllText(licence), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_character_of_every_language_has_a_glyph()
    {
        var glyphs = Codepoints(File.ReadAllBytes(FontPath));
        var tables = Directory.GetFiles(Path.Combine(Content, "Localization"), "*.json");
        Assert.NotEmpty(tables);
        // Gaps are collected instead of failing at the first, so one run lists them all; the set
        // drops repeats of a character within the same term.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var table in tables)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(table));
            foreach (var term in json.RootElement.GetProperty("Terms").EnumerateObject())
            {
                // Runes, not chars: a character above U+FFFF is two chars in a string but one
                // entry in the font's map. Values below 32, such as a line break, are control
                // codes and need no glyph.
                foreach (var rune in term.Value.GetString()!.EnumerateRunes())
                {
                    if (rune.Value >= 32 && !glyphs.Contains(rune.Value))
                    {
                        missing.Add($"U+{rune.Value:X4} '{rune}' in {Path.GetFileName(table)}:{term.Name}");
                    }
                }
            }
        }

        // German's own letters are checked by name as well, should a table ever lose its last umlaut.
        foreach (var c in "äöüÄÖÜß")
        {
            if (!glyphs.Contains(c))
            {
                missing.Add($"U+{(int)c:X4} '{c}'");
            }
        }

        Assert.True(missing.Count == 0, "no glyph for:\n" + string.Join('\n', missing));
    }

    /// <summary>The characters a TrueType/OpenType font maps, read from its cmap table (formats 4 and 12).</summary>
    private static HashSet<int> Codepoints(byte[] font)
    {
        // Font files store numbers big-endian whatever the machine, hence the explicit readers.
        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        int U32(int at) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
        var cmap = -1;
        for (var i = 0; i < U16(4); i++)
        {
            // The table directory starts at byte 12 with 16 bytes per table: tag, checksum,
            // offset, length. The offset is therefore at +8.
            var record = 12 + (16 * i);
            if (font.AsSpan(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = U32(record + 8);
            }
        }

        Assert.True(cmap >= 0, "the font has no cmap table");
        var codepoints = new HashSet<int>();
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            // Subtable offsets count from the start of cmap, not of the file. Characters of all
            // subtables in the two handled formats are merged into one set.
            var table = cmap + U32(cmap + 4 + (8 * i) + 4);
            switch (U16(table))
            {
                case 4:
                    // The field at +6 is twice the segment count. End codes begin at +14 and a
                    // 2-byte pad follows them: with 3 segments the ends are at 14, 16 and 18, and
                    // the starts begin at 16 + 6 = 22.
                    var segments = U16(table + 6) / 2;
                    for (var s = 0; s < segments; s++)
                    {
                        var end = U16(table + 14 + (2 * s));
                        var start = U16(table + 16 + (2 * segments) + (2 * s));
                        // The last segment of a format 4 table is a 0xFFFF end marker, not a
                        // character.
                        for (var c = start; c <= end && c != 0xFFFF; c++)
                        {
                            codepoints.Add(c);
                        }
                    }

                    break;
                case 12:
                    for (var g = 0; g < U32(table + 12); g++)
                    {
                        var group = table + 16 + (12 * g);
                        for (var c = U32(group); c <= U32(group + 4); c++)
                        {
                            codepoints.Add(c);
                        }
                    }

                    break;
            }
        }

        return codepoints;
    }
}
