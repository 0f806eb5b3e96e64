/*
 * Checks the easing functions over their whole range: fixed ends, clamping, the symmetry of In and
 * Out pairs, known values and overshoot. Two of the data sets are built from the Ease enum itself,
 * so a new member is tested without editing them. The formula and overshoot tables are written by
 * hand and need a new row for a new curve.
 */
using Zarvo.Platform.Tweens;

namespace Zarvo.Platform.Tests.Tweens;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);
    }

    public static TheoryData<Ease, Ease> InOutPairs()
    {
        // Pairs come from the names: "InQuad" loses its first two letters and becomes "OutQuad".
        // An In ease without a partner makes Enum.Parse throw, so the gap shows up as a failure.
        var data = new TheoryData<Ease, Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            var name = e.ToString();
            // "InOut" names also begin with "In" and must be left out, or "InOutQuad" would look
            // for "OutOutQuad".
            if (name.StartsWith("In", StringComparison.Ordinal) && !name.StartsWith("InOut", StringComparison.Ordinal))
            {
                data.Add(e, Enum.Parse<Ease>("Out" + name[2..]));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void Every_in_ease_mirrors_its_out_ease(Ease inEase, Ease outEase)
    {
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            // Turning the Out curve by half a turn gives the In curve. For the quad pair at 0.3:
            // Out(0.7) = 1 - 0.09 = 0.91, and 1 - 0.91 = 0.09 = In(0.3).
            var mirrored = 1f - Easing.Evaluate(outEase, 1f - t);
            Assert.True(MathF.Abs(mirrored - Easing.Evaluate(inEase, t)) < 1e-4f, $"{inEase} at {t}");
        }
    }

    /// <summary>
    /// The InOut rows at 0.25 use the formula of the first half, such as 2 * 0.0625 = 0.125 for
    /// quad. OutBounce at 0.2 is still on its first arc, which ends at 1/2.75, and gives 0.3025.
    /// </summary>
    public static TheoryData<Ease, float, float> Midpoints => new()
    {
        // ease, t, value from the ease's formula
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InQuad, 0.3f, 0.3f * 0.3f },
        { Ease.OutQuad, 0.3f, 1f - (0.7f * 0.7f) },
        { Ease.InOutQuad, 0.25f, 2f * 0.25f * 0.25f },
        { Ease.InOutQuad, 0.5f, 0.5f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 4f * 0.25f * 0.25f * 0.25f },
        { Ease.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },
        { Ease.OutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { Ease.OutBounce, 0.2f, 7.5625f * 0.2f * 0.2f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Eases_follow_their_formulas_in_between(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.InElastic, false)]
    public void Back_and_elastic_overshoot_on_their_side(Ease ease, bool aboveOne)
    {
        // Starts at the far end of the float range, so the first sample always replaces it.
        var extreme = aboveOne ? float.MinValue : float.MaxValue;
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var v = Easing.Evaluate(ease, t);
            extreme = aboveOne ? Math.Max(extreme, v) : Math.Min(extreme, v);
        }

        // The margin of 0.01 keeps rounding near 0 or 1 from counting as overshoot.
        Assert.True(aboveOne ? extreme > 1.01f : extreme < -0.01f, $"{ease} peaked at {extreme}");
    }
}
