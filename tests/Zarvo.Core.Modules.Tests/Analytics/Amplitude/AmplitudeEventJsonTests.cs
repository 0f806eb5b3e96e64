/*
 * Tests how one analytics event is turned into a line of JSON. Format builds a draft with a fixed
 * name, time and insert id around a single property "v", so the result can be compared to the
 * letter. The tests check the frame, the text of each kind of value, the repair of broken text and
 * that a large event leaves nothing behind for the next.
 */
using Zarvo.Analytics.Amplitude;

namespace Zarvo.Core.Modules.Tests.Analytics.Amplitude;

public sealed class AmplitudeEventJsonTests
{
    /// <summary>
    /// The frame takes its texts already encoded, so tests that build another one must also go
    /// through Encode.
    /// </summary>
    private static readonly AmplitudeClient.EventFrame Frame =
        new(AmplitudeEventDraft.Encode("dev-1"), AmplitudeEventDraft.Encode("Desktop"), AmplitudeEventDraft.Encode("1.2.0"));

    private static string Format(object? value, bool remoteIp = false, AmplitudeClient.EventFrame? frame = null) =>
        new AmplitudeEventDraft("level_end", 1700000000123, frame ?? Frame, remoteIp, new[] { new KeyValuePair<string, object?>("v", value) })
            .Format("0123456789abcdef0123456789abcdef");

    [Fact]
    public void An_event_is_the_frame_then_its_properties_in_one_line()
    {
        Assert.Equal(
            "{\"event_type\":\"level_end\",\"device_id\":\"dev-1\",\"time\":1700000000123,\"insert_id\":\"0123456789abcdef0123456789abcdef\","
            + "\"platform\":\"Desktop\",\"app_version\":\"1.2.0\",\"ip\":\"$remote\",\"event_properties\":{\"v\":3}}",
            Format(3, remoteIp: true));

        // A missing version leaves "app_version" out altogether, whereas a null property is kept
        // and written as null. The quotes in the device id must come out escaped.
        var noVersion = new AmplitudeClient.EventFrame(AmplitudeEventDraft.Encode("dev \"1\""), AmplitudeEventDraft.Encode("Desktop"), null);
        Assert.Equal(
            "{\"event_type\":\"level_end\",\"device_id\":\"dev \\\"1\\\"\",\"time\":1700000000123,\"insert_id\":\"0123456789abcdef0123456789abcdef\","
            + "\"platform\":\"Desktop\",\"event_properties\":{\"v\":null}}",
            Format(null, frame: noVersion));
    }

    /// <summary>
    /// Pairs a value with its exact JSON text, quotes included for strings. The extremes show that
    /// no integer loses digits by passing through a double.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { true, "true" },
        { (byte)7, "7" },
        { (short)-3, "-3" },
        { int.MinValue, "-2147483648" },
        { long.MaxValue, "9223372036854775807" },
        { uint.MaxValue, "4294967295" },
        { ulong.MaxValue, "18446744073709551615" },
        { 1.5, "1.5" },
        { 0.1f, "0.1" },
        { 1e21, "1E+21" },
        { 1.50m, "1.50" },
        // JSON has no number for these: they go as the text the server shows.
        { double.NaN, "\"NaN\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { "arena", "\"arena\"" },
        { "say \"hi\"\\ \n\t\u0001", "\"say \\\"hi\\\"\\\\ \\n\\t\\u0001\"" },
        // Text beyond ASCII goes as UTF-8, as typed.
        { "café ✓ 日本", "\"café ✓ 日本\"" },
        { Guid.Empty, "\"00000000-0000-0000-0000-000000000000\"" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_property_value_is_written_as_the_server_reads_it(object? value, string expected)
    {
        using var parsed = System.Text.Json.JsonDocument.Parse(Format(value));

        // The raw text is compared and not the parsed number, so 1.50 turning into 1.5 would fail.
        Assert.Equal(expected, parsed.RootElement.GetProperty("event_properties").GetProperty("v").GetRawText());
    }

    [Fact]
    public void A_broken_surrogate_in_a_property_is_replaced_and_the_event_stays_valid_json()
    {
        // A high surrogate without its partner cannot be encoded as UTF-8, so U+FFFD must take its
        // place.
        var json = Format("a\ud800b");

        using var parsed = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal("a\ufffdb", parsed.RootElement.GetProperty("event_properties").GetProperty("v").GetString());
    }

    [Fact]
    public void A_huge_event_is_formatted_whole_and_the_next_one_is_not_left_with_its_text()
    {
        var huge = new string('x', 40_000);

        Assert.Contains(huge, Format(huge), StringComparison.Ordinal);
        // The short event follows the huge one at once, so text left over from it would spoil this
        // ending.
        Assert.EndsWith("\"event_properties\":{\"v\":1}}", Format(1), StringComparison.Ordinal);
    }
}
