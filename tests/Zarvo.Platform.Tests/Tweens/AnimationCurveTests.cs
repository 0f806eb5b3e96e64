/*
 * Checks how an AnimationCurve evaluates between, at and beyond its keys, and how it orders them.
 * The table names its curves with strings that Make turns into fresh instances, while the other
 * tests build curves directly to look at tangents and key replacement.
 */
using System.Numerics;
using Zarvo.Platform.Tweens;

namespace Zarvo.Platform.Tests.Tweens;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Linear at 0.5 is a quarter of the way: 10 + 0.25 * 20 = 15. Times -1 and 5 hold the end
    /// values 10 and 30. The ease follows 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625. A
    /// curve without keys gives 0.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        // curve, time, value
        { "linear 0..2 -> 10..30", 1f, 20f },
        { "linear 0..2 -> 10..30", 0.5f, 15f },
        { "linear 0..2 -> 10..30", -1f, 10f },
        { "linear 0..2 -> 10..30", 5f, 30f },
        { "ease 0..1 -> 0..1", 0.5f, 0.5f },
        { "ease 0..1 -> 0..1", 0.25f, 0.15625f },
        { "points linear", 1.5f, 0.5f },
        { "points linear", 0.5f, 0.5f },
        { "points smooth", 1f, 1f },
        { "points smooth", 2f, 0f },
        { "points constant", 0.99f, 0f },
        { "points constant", 1.5f, 1f },
        { "empty", 3f, 0f },
        { "single", -4f, 7f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Curves_evaluate_between_and_hold_outside_their_keys(string curve, float time, float expected) =>
        Assert.Equal(expected, Make(curve).Evaluate(time), 4);

    [Fact]
    public void An_ease_in_out_curve_is_flat_at_both_ends()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // A small step to estimate the end slopes. The ease rises by about 3H² over it, so the
        // ratio is near 0.003, where a straight line would give 1.
        const float H = 1e-3f;
        Assert.True(c.Evaluate(H) / H < 0.01f);
        Assert.True((1f - c.Evaluate(1f - H)) / H < 0.01f);
    }

    [Fact]
    public void Tangents_shape_the_segment()
    {
        // Slope 1 leaving and arriving over a unit rise is a straight line; slope 0 is an S.
        var straight = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        // Keys made from time and value alone have flat tangents, so the value at 0.25 is about
        // 0.156, against 0.25 on the straight line.
        var s = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(0.25f, straight.Evaluate(0.25f), 5);
        Assert.True(s.Evaluate(0.25f) < 0.2f);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_an_existing_time_replaces_it()
    {
        var c = new AnimationCurve();
        // Added out of order, with time 1 given twice: the later value 2 replaces 9 and the count
        // stays at three.
        c.AddKey(2f, 4f);
        c.AddKey(0f, 0f);
        c.AddKey(1f, 9f);
        c.AddKey(1f, 2f);

        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        Assert.Equal(2f, c.Evaluate(1f));
        Assert.Equal((0f, 2f), (c.StartTime, c.EndTime));
    }

    /// <summary>
    /// "points linear" lists its points out of time order on purpose: 1.5 gives 0.5 only if they
    /// are sorted. A constant segment holds its left key, so 0.99 still gives 0. Unlisted names,
    /// "empty" among them, give a curve without keys.
    /// </summary>
    private static AnimationCurve Make(string name) => name switch
    {
        "linear 0..2 -> 10..30" => AnimationCurve.Linear(0f, 10f, 2f, 30f),
        "ease 0..1 -> 0..1" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "points linear" => AnimationCurve.FromPoints(CurveInterpolation.Linear, new Vector2(0, 0), new Vector2(2, 0), new Vector2(1, 1)),
        "points smooth" => AnimationCurve.FromPoints(CurveInterpolation.Smooth, new Vector2(0, 0), new Vector2(1, 1), new Vector2(2, 0)),
        "points constant" => AnimationCurve.FromPoints(CurveInterpolation.Constant, new Vector2(0, 0), new Vector2(1, 1), new Vector2(2, 0)),
        "single" => new AnimationCurve(new Keyframe(0f, 7f)),
        _ => new AnimationCurve(),
    };
}
