/*
 * Checks where rectangles end up on screen: how anchors, pivot, offsets, scale and rotation
 * combine, how a canvas derives its pixels per unit, and how points are hit-tested. Each test that
 * needs a canvas builds its own UiRig and disposes it, so no canvas or screen size carries over. A
 * test sets layout properties, then reads ScreenBounds and hands it to AssertRect, which allows
 * for float rounding. Expected numbers assume a 540 x 960 screen unless the test sets another
 * size.
 */
using System.Numerics;
using Zarvo.Platform.UI;

namespace Zarvo.Platform.Tests.UI;

public sealed class RectLayoutTests
{
    // name, anchor min, anchor max, pivot, anchored position, size delta -> screen bounds (bottom-left origin) in a 540 x 960 canvas
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        // { amin.x, amin.y, amax.x, amax.y, pivot.x, pivot.y, pos.x, pos.y, size.x, size.y }, { x, y, w, h }
        { "centred point", new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50 }, new float[] { 220, 455, 100, 50 } },
        { "bottom-left corner", new float[] { 0, 0, 0, 0, 0, 0, 10, 20, 100, 50 }, new float[] { 10, 20, 100, 50 } },
        { "top-right corner, inset", new float[] { 1, 1, 1, 1, 1, 1, -10, -10, 100, 50 }, new float[] { 430, 900, 100, 50 } },
        { "stretched with margins", new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40 }, new float[] { 10, 20, 520, 920 } },
        { "top bar", new float[] { 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 80 }, new float[] { 0, 880, 540, 80 } },
        { "pivot at the top-left", new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 100, 100 }, new float[] { 270, 380, 100, 100 } },
        { "half-width stretch moved", new float[] { 0, 0.25f, 0.5f, 0.75f, 0, 0, 30, -10, 0, 0 }, new float[] { 30, 230, 270, 480 } },
    };

    /// <summary>
    /// The size is the anchor span in pixels plus the size delta, and the anchored position moves
    /// the pivot from its own fraction of that span. In "stretched with margins" the span is 540 x
    /// 960 and the delta -20, -40, which gives 520 x 920; the centre stays at 270, 480, so the
    /// corner is 10, 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(string name, float[] a, float[] expected)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var rt = RectTransform.CreateChild(canvas.SceneObject, name);
        rt.AnchorMin = new Vector2(a[0], a[1]);
        rt.AnchorMax = new Vector2(a[2], a[3]);
        rt.Pivot = new Vector2(a[4], a[5]);
        rt.AnchoredPosition = new Vector2(a[6], a[7]);
        rt.SizeDelta = new Vector2(a[8], a[9]);

        AssertRect(new UiRect(expected[0], expected[1], expected[2], expected[3]), rt.ScreenBounds);
    }

    /// <summary>
    /// Match 0 uses the width ratio, match 1 the height ratio, and values between blend them
    /// geometrically. At 1080 x 960 the ratios are 1 and 0.5, so match 0.5 gives the square root of
    /// 0.5, about 0.7071, not the mean 0.75. Constant pixel size ignores both.
    /// </summary>
    public static TheoryData<CanvasScaleMode, float, float, int, int, float> Scales => new()
    {
        // mode, reference width, match, screen width, height -> pixels per unit (reference height is 1920)
        { CanvasScaleMode.ScaleWithScreenSize, 1080, 0f, 540, 960, 0.5f },
        { CanvasScaleMode.ScaleWithScreenSize, 1080, 1f, 540, 960, 0.5f },
        { CanvasScaleMode.ScaleWithScreenSize, 1080, 0f, 1080, 960, 1f },
        { CanvasScaleMode.ScaleWithScreenSize, 1080, 1f, 1080, 960, 0.5f },
        { CanvasScaleMode.ScaleWithScreenSize, 1080, 0.5f, 1080, 960, 0.70710677f },
        { CanvasScaleMode.ConstantPixelSize, 1080, 0.5f, 1080, 960, 1f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_scaler_matches_width_height_or_a_blend(CanvasScaleMode mode, float refWidth, float match, int w, int h, float factor)
    {
        using var rig = new UiRig();
        rig.Engine.Screen.Width = w;
        rig.Engine.Screen.Height = h;
        var o = rig.Engine.CreateObject("ui");
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ScaleMode = mode;
        scaler.ReferenceResolution = new Vector2(refWidth, 1920);
        scaler.MatchWidthOrHeight = match;
        var canvas = o.AddComponent<Canvas>();

        Assert.Equal(factor, canvas.ScaleFactor, 5);
        var full = canvas.RectTransform;
        // The size is in canvas units: 1080 x 960 pixels at factor 0.5 are 2160 x 1920 units. This
        // comparison is exact, unlike the factor's, which is rounded to five decimals.
        Assert.Equal(new Vector2(w, h) / factor, full.Size);
        AssertRect(new UiRect(0, 0, w, h), full.ScreenBounds);
    }

    [Fact]
    public void A_scaled_canvas_scales_its_elements_and_their_offsets()
    {
        using var rig = new UiRig();
        var o = rig.Engine.CreateObject("ui");
        // Both ratios are 2, so the match value cannot matter, but the scale mode is left unset:
        // the doubling holds only while a new scaler follows the screen size.
        o.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(270, 480);
        var canvas = o.AddComponent<Canvas>();
        var rt = UiRig.Element(canvas.SceneObject, "box", new UiRect(10, 20, 100, 50));

        AssertRect(new UiRect(20, 40, 200, 100), rt.ScreenBounds);
    }

    /// <summary>
    /// Shrink takes the smaller of the two ratios and Expand the larger. At 960 x 540 they are 960
    /// / 540 = 1.7778 and 540 / 960 = 0.5625.
    /// </summary>
    [Theory]
    [InlineData(CanvasScreenMatchMode.Shrink, 540, 960, 1f)]
    [InlineData(CanvasScreenMatchMode.Shrink, 960, 540, 0.5625f)]
    [InlineData(CanvasScreenMatchMode.Shrink, 1080, 1920, 2f)]
    [InlineData(CanvasScreenMatchMode.Expand, 960, 540, 1.7777778f)]
    public void Shrink_keeps_the_whole_reference_area_on_screen_and_expand_covers_the_screen(CanvasScreenMatchMode mode, int w, int h, float factor)
    {
        var scaler = new CanvasScaler { ReferenceResolution = new Vector2(540, 960), ScreenMatchMode = mode };

        Assert.Equal(factor, scaler.ComputeScaleFactor(w, h), 5);
    }

    public static TheoryData<string, float, float[], float[]> Turns => new()
    {
        // name, z degrees, local scale x/y, expected bounds of a centred 100 x 50 element
        { "quarter turn", 90, new float[] { 1, 1 }, new float[] { 245, 430, 50, 100 } },
        { "double width", 0, new float[] { 2, 1 }, new float[] { 170, 455, 200, 50 } },
        { "half turn keeps the bounds", 180, new float[] { 1, 1 }, new float[] { 220, 455, 100, 50 } },
    };

    /// <summary>
    /// Anchors and pivot are left unset, so the expected bounds also pin their defaults to the
    /// centre, 270, 480. A quarter turn makes the box 50 x 100 around that point, with its corner
    /// at 245, 430.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void Local_scale_and_turn_work_around_the_pivot(string name, float degrees, float[] scale, float[] expected)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var rt = RectTransform.CreateChild(canvas.SceneObject, name);
        rt.SizeDelta = new Vector2(100, 50);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        rt.Transform.LocalScale = new Vector3(scale[0], scale[1], 1);

        AssertRect(new UiRect(expected[0], expected[1], expected[2], expected[3]), rt.ScreenBounds);
    }

    [Fact]
    public void Children_lay_out_in_their_parent_and_follow_it()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var panel = UiRig.Element(canvas.SceneObject, "panel", new UiRect(100, 200, 200, 100));
        var child = RectTransform.CreateChild(panel.SceneObject, "child").Stretch();
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-20, -30);

        // The offsets run from the panel's lower-left and upper-right corners: 200 - 10 - 20 = 170
        // wide and 100 - 10 - 30 = 60 high.
        AssertRect(new UiRect(110, 210, 170, 60), child.ScreenBounds);

        panel.AnchoredPosition = new Vector2(0, 0);
        AssertRect(new UiRect(10, 10, 170, 60), child.ScreenBounds);

        // Resizing keeps the pivot (the centre) where it was.
        child.SetSizeWithCurrentAnchors(vertical: false, 50);
        // The centre was at 10 + 170 / 2 = 95, so a width of 50 starts at 70.
        AssertRect(new UiRect(70, 10, 50, 60), child.ScreenBounds);
    }

    [Fact]
    public void Moving_the_local_position_moves_the_pivot_in_the_parent()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var panel = UiRig.Element(canvas.SceneObject, "panel", new UiRect(0, 0, 200, 100));
        var rt = RectTransform.CreateChild(panel.SceneObject, "box");
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(20, 20);

        rt.LocalPosition = Vector2.Zero;

        // The panel's pivot is its lower-left corner; the box's centre now sits there.
        AssertRect(new UiRect(-10, -10, 20, 20), rt.ScreenBounds);
        // Anchored position counts from the anchor, here the panel's upper-right corner at 200,
        // 100, so moving the pivot to 0, 0 must rewrite it.
        Assert.Equal(new Vector2(-200, -100), rt.AnchoredPosition);
    }

    [Fact]
    public void Screen_points_hit_the_turned_rectangle_not_its_bounds()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var rt = RectTransform.CreateChild(canvas.SceneObject, "diamond");
        rt.SizeDelta = new Vector2(100, 100);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        // Half the diagonal is 70.7, so a point 65 above the centre is inside, though an unturned
        // square would end at 50.
        Assert.True(rt.ContainsScreenPoint(new Vector2(270, 480 + 65)));
        // Here 45 + 45 = 90 exceeds 70.7, so the point is outside the diamond, although both its
        // bounds and the unturned square contain it.
        Assert.False(rt.ContainsScreenPoint(new Vector2(270 + 45, 480 + 45)));
    }

    /// <summary>
    /// A NaN component fails the check, because comparing NaN with the tolerance is false.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        const float Tolerance = 0.01f;
        Assert.True(
            Math.Abs(expected.X - actual.X) < Tolerance && Math.Abs(expected.Y - actual.Y) < Tolerance
            && Math.Abs(expected.Width - actual.Width) < Tolerance && Math.Abs(expected.Height - actual.Height) < Tolerance,
            $"expected {expected}, got {actual}");
    }
}
