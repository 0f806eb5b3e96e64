/*
 * Checks the points RadialFill.Fan returns for a radial fill: the centre first, then points along
 * the rim of a unit square with y growing downwards, including the corners the sweep passes.
 */
using System.Numerics;
using Zarvo.Platform.UI;

namespace Zarvo.Platform.Tests.UI;

public sealed class RadialFillTests
{
    /// <summary>
    /// Origins 0 to 3 are the middles of the bottom, right, top and left edges. A clockwise quarter
    /// from the right passes (1, 1) and ends at the bottom middle. An eighth from the left,
    /// anticlockwise, ends exactly on the corner (0, 1), which counts as passed.
    /// </summary>
    public static TheoryData<float, int, bool, float[], float[], int> Fans => new()
    {
        // amount, origin, clockwise -> first rim point, last rim point (top-left shares), corners passed
        { 0.25f, 1, true, new float[] { 1, 0.5f }, new float[] { 0.5f, 1 }, 1 },
        { 0.25f, 1, false, new float[] { 1, 0.5f }, new float[] { 0.5f, 0 }, 1 },
        { 0.5f, 2, true, new float[] { 0.5f, 0 }, new float[] { 0.5f, 1 }, 2 },
        { 1f, 0, true, new float[] { 0.5f, 1 }, new float[] { 0.5f, 1 }, 4 },
        { 0.125f, 3, false, new float[] { 0, 0.5f }, new float[] { 0, 1 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void The_fan_starts_at_its_origin_sweeps_its_share_and_keeps_the_corners(
        float amount, int origin, bool clockwise, float[] first, float[] last, int corners)
    {
        var fan = RadialFill.Fan(amount, origin, clockwise);

        Assert.Equal(new Vector2(0.5f, 0.5f), fan[0]);
        Assert.Equal(new Vector2(first[0], first[1]), fan[1]);
        Assert.Equal(new Vector2(last[0], last[1]), fan[^1]);
        Assert.All(fan.Skip(1), p => Assert.True(p.X is 0 or 1 || p.Y is 0 or 1, $"{p} is off the rim"));
        // Distinct makes a corner count once even if the fan holds it twice.
        var cornerCount = fan.Skip(1).Distinct().Count(p => p.X is 0 or 1 && p.Y is 0 or 1);
        Assert.Equal(corners, cornerCount);
    }

    [Fact]
    public void An_empty_fill_is_just_the_centre()
    {
        Assert.Single(RadialFill.Fan(0f, 0, true));
    }
}
