/*
 * Pins down the number, string, vector, interpolation and callback helpers of Zarvo.Core.Utils
 * through literal input and output pairs. The tests are independent of one another and share no
 * state, so they can run in any order. They call the helpers as extension methods, or statically
 * for the curve and the interpolation, and compare against exact text or numbers. A change to
 * rounding, clamping or null handling in a helper therefore shows up as one failing row.
 */
using System.Drawing;
using System.Numerics;
using Zarvo.Core.Utils;

namespace Zarvo.Core.Modules.Tests.Core.Utils;

public sealed class TextAndMathTests
{
    /// <summary>
    /// Scaling picks its unit before rounding: 999999 is below a million, so it is divided by 1000
    /// to 999.999 and prints as 1000.00K, not 1.00M. Negative values stay unscaled whatever their
    /// size.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.00K")]
    [InlineData(1500, "1.50K")]
    [InlineData(999999, "1000.00K")]
    [InlineData(1000000, "1.00M")]
    [InlineData(2500000, "2.50M")]
    [InlineData(-5000, "-5000")]
    [InlineData(-2500000, "-2500000")]
    public void Int_values_are_formatted_with_K_and_M(int value, string expected)
    {
        Assert.Equal(expected, value.ToFormatedValue());
        // Repeats the check through the long receiver, so both integer widths must give identical
        // text.
        Assert.Equal(expected, ((long)value).ToFormatedValue());
    }

    /// <summary>
    /// The fraction is dropped before a unit is chosen, so 999.99 becomes 999 and stays below the K
    /// threshold, and -0.7 becomes a plain 0 without a sign. The 3.2e9 row does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(1500.99, "1.50K")]
    [InlineData(999.99, "999")]
    [InlineData(-0.7, "0")]
    [InlineData(-1999.9, "-1999")]
    [InlineData(3.2e9, "3200.00M")]
    public void Doubles_are_truncated_towards_zero_first(double value, string expected)
    {
        Assert.Equal(expected, value.ToFormatedValue());
    }

    [Fact]
    public void Long_values_beyond_int_range_still_format()
    {
        Assert.Equal("5000.00M", 5_000_000_000L.ToFormatedValue());
    }

    /// <summary>
    /// A run of capitals and digits stays together until a capital that starts a new word:
    /// UI3DObject splits only before Object. Null comes back as null.
    /// </summary>
    [Theory]
    [InlineData("LevelCompleteState", "level-complete-state")]
    [InlineData("UI3DObject", "ui3d-object")]
    [InlineData("Menu", "menu")]
    [InlineData("menuPanel", "menu-panel")]
    [InlineData("ABC", "abc")]
    // Trimming comes after the hyphens, so a leading blank still earns one.
    [InlineData(" SpacedName ", "-spaced-name")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Pascal_case_becomes_kebab_case(string? input, string? expected)
    {
        Assert.Equal(expected, input.PascalToKebabCase());
    }

    [Theory]
    [InlineData("PanelView", "View", StringComparison.Ordinal, "Panel")]
    [InlineData("PanelView", "view", StringComparison.Ordinal, "PanelView")]
    [InlineData("PanelView", "view", StringComparison.OrdinalIgnoreCase, "Panel")]
    [InlineData("View", "View", StringComparison.Ordinal, "")]
    [InlineData("ViewView", "View", StringComparison.Ordinal, "View")]
    public void RemoveSuffix_cuts_one_matching_suffix(string str, string suffix, StringComparison comparison, string expected)
    {
        Assert.Equal(expected, str.RemoveSuffix(suffix, comparison));
    }

    [Theory]
    [InlineData("UIPanel", "UI", StringComparison.Ordinal, "Panel")]
    [InlineData("UIPanel", "ui", StringComparison.Ordinal, "UIPanel")]
    [InlineData("UIPanel", "ui", StringComparison.OrdinalIgnoreCase, "Panel")]
    [InlineData("Panel", "UI", StringComparison.Ordinal, "Panel")]
    public void RemovePrefix_cuts_one_matching_prefix(string str, string prefix, StringComparison comparison, string expected)
    {
        Assert.Equal(expected, str.RemovePrefix(prefix, comparison));
    }

    /// <summary>
    /// With control points (0,0), (1,2) and (2,0), t = 0.25 gives x = 2·0.75·0.25·1 + 0.0625·2 =
    /// 0.5 and y = 0.375·2 = 0.75. Values of t outside 0 to 1 land on an end point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 2f, 0f)]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(7f, 2f, 0f)]
    [InlineData(0.25f, 0.5f, 0.75f)]
    public void Bezier_point_is_the_clamped_quadratic_curve(float t, float x, float y)
    {
        var p = VectorExtension.GetBezierCurvePoint(Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), t);

        Assert.Equal(new Vector3(x, y, 0), p);
    }

    [Fact]
    public void Vectors_print_every_component()
    {
        Assert.Equal("(1.5, -2)", new Vector2(1.5f, -2f).ToFullString());
        Assert.Equal("(1, 2, 3.25)", new Vector3(1, 2, 3.25f).ToFullString());
        Assert.Equal("(1, 2, 3, 4)", new Vector4(1, 2, 3, 4).ToFullString());
        // The tag carries red, green and blue as two hex digits each; the alpha of 255 does not
        // appear.
        Assert.Equal("<color=#FF8000>[pos (1, 2)]</color>", new Vector2(1, 2).ToFullColoredString(Color.FromArgb(255, 255, 128, 0), "pos"));
        Assert.Equal("<color=#00FF00>[v (1, 2, 3)]</color>", new Vector3(1, 2, 3).ToFullColoredString(Color.Lime, "v"));
        Assert.Equal("<color=#0000FF>[q (0.5, 0, 0, 1)]</color>", new Vector4(0.5f, 0, 0, 1).ToFullColoredString(Color.Blue, "q"));
    }

    /// <summary>
    /// Clamping also holds for a descending range: 20 + (10 - 20)·0.25 = 17.5.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 0.5f, 15)]
    [InlineData(10, 20, -1f, 10)]
    [InlineData(10, 20, 2f, 20)]
    [InlineData(20, 10, 0.25f, 17.5)]
    public void Double_lerp_clamps_t(double a, double b, float t, double expected)
    {
        Assert.Equal(expected, MathExtension.Lerp(a, b, t), 12);
    }

    [Fact]
    public void SafeInvoke_calls_only_set_callbacks()
    {
        // The receivers are null on purpose: an extension method can be called on them, so the
        // null check has to happen inside SafeInvoke.
        Action? none = null;
        Action<int>? noneOfT = null;
        var seen = new List<int>();

        none.SafeInvoke();
        noneOfT.SafeInvoke(1);
        ((Action)(() => seen.Add(0))).SafeInvoke();
        ((Action<int>)seen.Add).SafeInvoke(5);

        Assert.Equal(new[] { 0, 5 }, seen);
    }
}
