using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;

namespace Zarvo.Platform.Preferences;

/// <summary>
/// The bytes of a preferences file. Format 2 is one JSON object: "format", "checksum", then the
/// "ints", "floats" and "strings" sections with keys in ordinal order. The checksum is the SHA-256 of
/// the whole file with its own 64 hex digits read as zeros, so any changed byte is caught, the format
/// number included. Format 1 (the same without a checksum) is still read.
/// </summary>
internal static class PreferencesFormat
{
    public const int Current = 2;
    public const int Legacy = 1;

    private const int DigestChars = 64;

    // Bounds what junk can make the reader walk; a newer format may still nest a little.
    private const int MaxDepth = 64;

    /// <summary>
    /// Throws on bad bytes instead of putting replacement characters in their place; Read catches
    /// that and reports the document as corrupt.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    /// <summary>
    /// Must match the indented JSON writer's output byte for byte, the single space after the colon
    /// included. Otherwise FindDigest returns -1 and Write fails when it slices.
    /// </summary>
    private static readonly byte[] ChecksumMarker = Encoding.ASCII.GetBytes("\"checksum\": \"");
    private static readonly string Placeholder = new('0', DigestChars);
    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>Writes the whole document into <paramref name="output"/> (cleared first), checksum included.</summary>
    public static void Write(PreferenceTable table, MemoryStream output, StreamWriter text)
    {
        // This also pulls the stream's position back to 0, so a shorter document leaves no tail of
        // the last one. The text writer must be one that writes into this same stream.
        output.SetLength(0);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.Indented, CloseOutput = false })
        {
            json.WriteStartObject();
            json.WritePropertyName("format");
            json.WriteValue(Current);
            json.WritePropertyName("checksum");
            json.WriteValue(Placeholder);
            WriteSection(json, table, "ints", static (w, v) => w.WriteValue((int)v), typeof(int));
            WriteSection(json, table, "floats", WriteFloat, typeof(float));
            WriteSection(json, table, "strings", static (w, v) => w.WriteValue((string)v), typeof(string));
            json.WriteEndObject();
        }

        // Closing the JSON writer leaves the text writer open, possibly with characters still in
        // its buffer. They must reach the stream before its buffer is taken, or the hash would
        // miss them.
        text.Flush();
        var bytes = output.GetBuffer().AsSpan(0, (int)output.Length);
        var digestAt = FindDigest(bytes);
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(bytes, digest);
        // The span lies over the stream's own buffer, so this changes the document in place, after
        // the hash was taken with zeros there.
        WriteHex(digest, bytes.Slice(digestAt, DigestChars));
    }

    /// <summary>Reads a whole document or nothing: a document that breaks any rule is rejected as a whole.</summary>
    public static PreferencesReadResult Read(byte[] bytes, int length)
    {
        var span = bytes.AsSpan(0, length);
        var digestAt = FindDigest(span);
        bool? checksumOk = digestAt < 0 ? null : ChecksumMatches(span, digestAt);

        int? format = null;
        string? checksum = null;
        string? problem = null;
        var table = new PreferenceTable();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            // A byte-order mark is what an editor adds to a hand-edited file; the text after it is what counts.
            var bom = span.StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            var text = StrictUtf8.GetString(bytes, bom, length - bom);
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = MaxDepth,
            };
            if (!Next(reader) || reader.TokenType != JsonToken.StartObject)
            {
                return PreferencesReadResult.Corrupt("the file is not a JSON object");
            }

            while (Next(reader) && reader.TokenType == JsonToken.PropertyName)
            {
                var name = (string)reader.Value!;
                if (!seen.Add(name))
                {
                    problem ??= $"'{name}' appears twice";
                }

                Next(reader);
                switch (name)
                {
                    case "format" when reader.TokenType == JsonToken.Integer && reader.Value is long f && f is > 0 and < int.MaxValue:
                        format = (int)f;
                        break;
                    case "checksum" when reader.TokenType == JsonToken.String:
                        checksum = (string)reader.Value!;
                        break;
                    case "ints" or "floats" or "strings" when reader.TokenType == JsonToken.StartObject:
                        problem ??= ReadSection(reader, name, table);
                        break;
                    default:
                        problem ??= $"unknown section '{name}' ({reader.TokenType})";
                        reader.Skip();
                        break;
                }
            }

            // A file cut right after a section's closing brace ends the reader on that brace, one level down.
            if (reader.TokenType != JsonToken.EndObject || reader.Depth != 0)
            {
                return PreferencesReadResult.Corrupt(reader.TokenType == JsonToken.EndObject ? "the document ends before its closing brace" : $"unexpected {reader.TokenType} in the document");
            }

            // The reader passes over a NUL after the end without a token; only white space may follow.
            if (Next(reader) || text.AsSpan(text.LastIndexOf('}') + 1).TrimStart(" \t\r\n").Length > 0)
            {
                return PreferencesReadResult.Corrupt("text after the end of the document");
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or FormatException or OverflowException or InvalidCastException)
        {
            return PreferencesReadResult.Corrupt($"not a readable JSON document: {e.Message}");
        }

        if (checksumOk == false)
        {
            return PreferencesReadResult.Corrupt("the checksum does not match the contents");
        }

        if (format is > Current)
        {
            // Only a newer game knows its sections; whatever it wrote is its own.
            return PreferencesReadResult.Newer(format.Value);
        }

        if (problem != null)
        {
            return PreferencesReadResult.Corrupt(problem);
        }

        switch (format)
        {
            case null:
                return PreferencesReadResult.Corrupt("the file names no format");
            case Legacy when checksum == null:
                return PreferencesReadResult.Ok(table, Legacy);
            case Current when checksumOk == true && checksum != null && bytes.AsSpan(digestAt, DigestChars).SequenceEqual(Encoding.ASCII.GetBytes(checksum)) && HasAllSections(seen):
                return PreferencesReadResult.Ok(table, Current);
            case Current:
                return PreferencesReadResult.Corrupt("the checksum is missing or misplaced, or a section is missing");
            default:
                return PreferencesReadResult.Corrupt($"unknown format {format}");
        }
    }

    private static bool HasAllSections(HashSet<string> seen) => seen.Contains("ints") && seen.Contains("floats") && seen.Contains("strings");

    private static void WriteSection(JsonTextWriter json, PreferenceTable table, string name, Action<JsonTextWriter, object> write, Type kind)
    {
        json.WritePropertyName(name);
        json.WriteStartObject();
        // Each section walks the same sorted keys and takes the values of its own type, so equal
        // tables give equal bytes.
        foreach (var key in table.SortedKeys)
        {
            var value = table.Raw(key);
            if (value.GetType() == kind)
            {
                json.WritePropertyName(key);
                write(json, value);
            }
        }

        json.WriteEndObject();
    }

    private static void WriteFloat(JsonTextWriter json, object value)
    {
        var f = (float)value;
        if (float.IsFinite(f))
        {
            json.WriteValue(f);
        }
        else
        {
            // JSON has no number for NaN or the infinities, so they are written as strings, which
            // ReadSection parses back.
            json.WriteValue(f.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Reads a section to its end; the first value that breaks a rule is the problem.</summary>
    private static string? ReadSection(JsonTextReader reader, string section, PreferenceTable table)
    {
        string? problem = null;
        // Goes on after a problem so that the reader reaches the section's end and Read's loop
        // stays in step.
        while (Next(reader) && reader.TokenType == JsonToken.PropertyName)
        {
            var key = (string)reader.Value!;
            Next(reader);
            // Floats come in three forms: 1.5 as a Float token, a bare 3 as an Integer, "NaN" as a
            // String. For ints, 2147483648 fits a long but not an int, so it gives null and
            // becomes a problem.
            object? value = section switch
            {
                // An integer beyond 64 bits is parsed as a BigInteger; it must fail the document, not overflow.
                "ints" when reader.TokenType == JsonToken.Integer && reader.Value is long l && l is >= int.MinValue and <= int.MaxValue => (int)l,
                "floats" when reader.TokenType == JsonToken.Float && reader.Value is double d => (float)d,
                "floats" when reader.TokenType == JsonToken.Integer && reader.Value is long whole => (float)whole,
                "floats" when reader.TokenType == JsonToken.String && float.TryParse((string?)reader.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
                "strings" when reader.TokenType == JsonToken.String => (string)reader.Value!,
                _ => null,
            };

            if (value == null)
            {
                problem ??= $"{section} '{key}' holds {reader.TokenType} {reader.Value}";
                reader.Skip();
            }
            else if (table.HasKey(key))
            {
                // The three sections fill one table, so a key in both ints and strings is caught
                // as well.
                problem ??= $"key '{key}' appears twice";
            }
            else
            {
                table.Set(key, value);
            }
        }

        return reader.TokenType == JsonToken.EndObject ? problem : problem ?? $"section '{section}' holds {reader.TokenType}";
    }

    /// <summary>Reads the next token; a comment is damage in a file only this game writes.</summary>
    private static bool Next(JsonTextReader reader)
    {
        if (!reader.Read())
        {
            return false;
        }

        if (reader.TokenType == JsonToken.Comment)
        {
            // Read catches this and reports the document as corrupt.
            throw new FormatException("a comment in the document");
        }

        return true;
    }

    /// <summary>Where the 64 digest digits start, or -1 when the header carries no checksum.</summary>
    private static int FindDigest(ReadOnlySpan<byte> bytes)
    {
        // The marker must lie wholly in the first 96 bytes, so the same text further down is not
        // taken for the header. With "\n" line ends, Write puts the marker at byte 19 and the
        // digits at 32 to 95.
        var head = bytes[..Math.Min(bytes.Length, 96)];
        var at = head.IndexOf(ChecksumMarker);
        if (at < 0)
        {
            return -1;
        }

        var start = at + ChecksumMarker.Length;
        // The closing quote must follow exactly 64 bytes on; the length test keeps that look
        // inside the span.
        return start + DigestChars < bytes.Length && bytes[start + DigestChars] == (byte)'"' ? start : -1;
    }

    private static bool ChecksumMatches(Span<byte> bytes, int digestAt)
    {
        var digits = bytes.Slice(digestAt, DigestChars);
        Span<byte> stored = stackalloc byte[DigestChars];
        digits.CopyTo(stored);
        // The digest was computed over zeros, so the same zeros must be in place for the hash to
        // match.
        digits.Fill((byte)'0');
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(bytes, digest);
        // Puts the digits back before returning, since Read parses these same bytes next and
        // compares them with the parsed checksum.
        stored.CopyTo(digits);
        Span<byte> expected = stackalloc byte[DigestChars];
        WriteHex(digest, expected);
        // WriteHex gives lower-case digits, so a digest stored in upper case does not match.
        return expected.SequenceEqual(stored);
    }

    private static void WriteHex(ReadOnlySpan<byte> digest, Span<byte> into)
    {
        const string Hex = "0123456789abcdef";
        for (var i = 0; i < digest.Length; i++)
        {
            // High half first: 0x3C becomes "3c". The target needs two bytes for each digest byte.
            into[2 * i] = (byte)Hex[digest[i] >> 4];
            into[(2 * i) + 1] = (byte)Hex[digest[i] & 0xF];
        }
    }
}
