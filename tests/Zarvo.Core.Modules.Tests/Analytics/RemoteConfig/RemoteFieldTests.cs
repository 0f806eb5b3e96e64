/*
 * Checks which remote texts are read as floats, whole numbers and JSON lists, and which are
 * refused. The fields are called directly, without emulator or engine, and a refusal is a false
 * result from TryParse, not an exception. The JSON tests share one static field, so parsing must
 * not change it; the test that allows empty lists builds its own. The last test goes through a
 * whole config instead, covering its dump and the setting of single values from text.
 */
using Zarvo.Analytics.RemoteConfig;

namespace Zarvo.Core.Modules.Tests.Analytics.RemoteConfig;

public sealed class RemoteFieldTests
{
    [Theory]
    [InlineData("45", 45f)]
    [InlineData(" 12.5 ", 12.5f)]
    [InlineData("1e2", 100f)]
    [InlineData("-0.25", -0.25f)]
    public void Floats_read_with_a_dot_whatever_the_device_language(string text, float expected)
    {
        Assert.True(new RemoteFloatField("f").TryParse(text, out var value));
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("12,5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e39")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("null")]
    public void Floats_that_are_not_finite_numbers_are_refused(string? text)
    {
        // 1e39 is well-formed but beyond the float range of about 3.4e38. Current .NET parses such
        // text to infinity instead of failing, so a successful parse alone is not enough.
        Assert.False(new RemoteFloatField("f").TryParse(text, out var value));
        Assert.Equal(0f, value);
    }

    [Theory]
    [InlineData("3", true, 3)]
    [InlineData("-7", true, -7)]
    [InlineData("3.5", false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1,000", false, 0)]
    [InlineData("null", false, 0)]
    public void Integers_are_whole_32_bit_numbers(string text, bool ok, int expected)
    {
        // 2147483648 is one more than the largest 32-bit integer, so it must be refused rather
        // than wrap round to a negative number.
        Assert.Equal(ok, new RemoteIntField("i").TryParse(text, out var value));
        Assert.Equal(expected, value);
    }

    private static readonly RemoteJSONField Items = new("levels_multipliers_config_list", typeof(List<MultiplierItem>));

    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("[null]")]
    [InlineData("   ")]
    [InlineData("")]
    [InlineData("{\"level\":1}")]
    [InlineData("[{\"level\":\"one\"}]")]
    [InlineData("[{\"level\":1}] trailing")]
    [InlineData("not json")]
    public void Json_values_that_are_empty_null_or_of_the_wrong_shape_are_refused(string text)
    {
        // Valid JSON is not enough: "[]" is refused because this field does not allow empty lists,
        // and a good list followed by more text is refused as a whole.
        Assert.False(Items.TryParse(text, out _));
    }

    [Theory]
    [InlineData("[]", true)]
    [InlineData(" [ ] ", true)]
    [InlineData("null", false)]
    [InlineData("[null]", false)]
    [InlineData("", false)]
    [InlineData("{}", false)]
    public void A_list_that_allows_none_takes_an_empty_list_and_nothing_else_that_is_empty(string text, bool ok)
    {
        var field = new RemoteJSONField("levels_multipliers_config_list", typeof(List<MultiplierItem>)) { AllowEmpty = true };

        Assert.Equal(ok, field.TryParse(text, out var value));
        // The pattern is false for null, so a refused text must not hand out an empty list that
        // could pass for a valid one.
        Assert.Equal(ok, value is List<MultiplierItem> { Count: 0 });
    }

    [Fact]
    public void Absurd_sizes_are_refused()
    {
        // Each item is valid on its own; only the count, one over the limit, can cause the
        // refusal.
        var many = "[" + string.Join(",", Enumerable.Repeat("{\"level\":1,\"multipliers\":[2]}", RemoteJSONField.MaxItems + 1)) + "]";
        // For a limit of n, the n digits and n - 1 commas come to 2n - 1 characters before the
        // brackets, well over the allowed length.
        var huge = "[{\"level\":1,\"multipliers\":[" + string.Join(",", Enumerable.Repeat("2", RemoteField.MaxTextLength)) + "]}]";

        Assert.False(Items.TryParse(many, out _));
        Assert.False(Items.TryParse(huge, out _));
        // A hundred ones make about 1.1e99, which no float can hold.
        Assert.False(new RemoteFloatField("f").TryParse(new string('1', 100), out _));
    }

    [Theory]
    [InlineData("[{\"level\":2,\"multipliers\":[4,5]}]", 2)]
    [InlineData("[{\"m_level\":2,\"m_multipliers\":[4,5]}]", 2)]
    [InlineData("[{\"m_level\":9,\"level\":2,\"multipliers\":[4,5]}]", 2)]
    [InlineData("[{\"level\":2,\"m_level\":9,\"multipliers\":[4,5]}]", 2)]
    public void The_own_names_win_and_the_other_spellings_are_accepted(string text, int level)
    {
        // The last two rows hold the same names in opposite order, and both must give 2, not 9:
        // the own name wins whether it is read first or last.
        Assert.True(Items.TryParse(text, out var value));
        var item = Assert.Single((List<MultiplierItem>)value!);
        Assert.Equal(level, item.Level);
        Assert.Equal(new[] { 4, 5 }, item.Multipliers);
    }

    [Fact]
    public void A_type_tag_in_remote_json_names_nothing()
    {
        var text = "[{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"level\":1,\"multipliers\":[2]}]";

        Assert.True(Items.TryParse(text, out var value));
        // The tag must not choose the type to create; the element is still the list's declared
        // item type.
        Assert.IsType<MultiplierItem>(Assert.Single((List<MultiplierItem>)value!));
    }

    [Fact]
    public void The_debug_dump_lists_own_remote_fields_and_set_from_json_applies_a_valid_text_only()
    {
        var config = new SampleConfig { ShowMultiplierEachLevel = 3 };

        // Taken before the values are set, which is why the dump shows 30.0 although the field
        // ends at 12.5.
        var dump = config.GetConfigJson();
        config.SetJsonToConfig("interstitial_timeout", "12.5");
        // This text is no whole number, so the field must keep its 3 instead of falling to 0.
        config.SetJsonToConfig("show_multiplier_each_level", "oops");

        Assert.Contains("show_multiplier_each_level - 3 \n", dump, StringComparison.Ordinal);
        Assert.Contains("interstitial_timeout - 30.0 \n", dump, StringComparison.Ordinal);
        Assert.DoesNotContain("base_private", dump, StringComparison.Ordinal);
        Assert.Equal(12.5f, config.InterstitialTimeout);
        Assert.Equal(3, config.ShowMultiplierEachLevel);
    }
}
