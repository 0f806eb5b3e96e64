/*
 * Checks the flat list of draw commands that UiSystem makes from canvases and elements: order,
 * place, size, fill, colour, clip and turn. Each test builds a small scene through its own UiRig,
 * calls BuildDrawList and reads the commands back, so no scene is shared between tests. Elements
 * are placed in units from the parent's bottom-left corner with y up, while commands give the
 * top-left corner in pixels with y down. Expected heights are therefore written as 960 minus the
 * element's top edge.
 */
using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.UI;

namespace Zarvo.Platform.Tests.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Canvases_draw_in_sorting_order_and_elements_in_hierarchy_order_with_top_left_positions()
    {
        using var rig = new UiRig();
        // The canvas with order 5 is made first, so a list in order of creation would fail.
        var top = rig.Canvas("top", 5);
        var bottom = rig.Canvas("bottom", 1);
        UiRig.Element(top.SceneObject, "t", new UiRect(0, 0, 10, 10)).SceneObject.AddComponent<Image>();
        var b1 = UiRig.Element(bottom.SceneObject, "b1", new UiRect(10, 20, 30, 40));
        b1.SceneObject.AddComponent<Image>().Sprite = "UI/b1.png";
        UiRig.Element(b1.SceneObject, "b1 child", new UiRect(0, 0, 5, 5)).SceneObject.AddComponent<Image>();
        UiRig.Element(bottom.SceneObject, "b2", new UiRect(0, 0, 5, 5)).SceneObject.AddComponent<Image>();

        var list = rig.Ui.BuildDrawList();

        // The three commands of order 1 are b1, its child and b2: a parent comes before its
        // children, and its whole branch before the next sibling.
        Assert.Equal(new[] { 1, 1, 1, 5 }, list.Select(c => c.SortingOrder));
        var first = list[0];
        Assert.Equal((UiDrawKind.Image, "UI/b1.png"), (first.Kind, first.Sprite));
        // The top edge of b1 is 20 + 40 = 60 above the bottom, which is y = 900 counted from the
        // top.
        Assert.Equal(new Vector2(10, 960 - 60), first.Position);
        Assert.Equal(new Vector2(30, 40), first.Size);
        Assert.Equal(0f, first.Rotation);
        // An image without a sprite comes out as a plain Rect, not as an Image.
        Assert.Equal(UiDrawKind.Rect, list[1].Kind);
        // The child sits at (0, 0) in b1, so its place adds up from the parent's: x is 10 + 0 and
        // the top edge 20 + 5 = 25.
        Assert.Equal(new Vector2(10, 960 - 25), list[1].Position);
    }

    /// <summary>
    /// A 100 x 40 element on a canvas of <c>scale</c> pixels per unit: its corner radius in screen pixels, never more
    /// than half the drawn shorter side (a bar scaled thin keeps round ends).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(10f, 1f, 1f, 10f)]
    [InlineData(10f, 2f, 1f, 20f)]
    [InlineData(50f, 1f, 1f, 20f)]
    [InlineData(10f, 1f, 0.1f, 5f)]
    public void Rounded_corners_are_given_in_screen_pixels_and_limited_by_the_drawn_size(float radius, float scale, float widthScale, float expected)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        canvas.SceneObject.GetComponent<CanvasScaler>()!.ScaleFactor = scale;
        var element = UiRig.Element(canvas.SceneObject, "bar", new UiRect(0, 0, 100, 40));
        element.Transform.LocalScale = new Vector3(widthScale, 1f, 1f);
        element.SceneObject.AddComponent<Image>().CornerRadius = radius;

        var command = Assert.Single(rig.Ui.BuildDrawList());

        // The limit goes by the drawn size, not the laid-out one. Radius 50 on the 100 x 40 bar
        // stops at 40 / 2 = 20; at a width scale of 0.1 the bar is drawn 10 x 40, so radius 10
        // stops at 5. With a scale factor of 2 the bar is 200 x 80 pixels and the limit 40, so 10
        // units become the full 20 pixels.
        Assert.Equal(expected, command.CornerRadius, 3);
    }

    /// <summary>
    /// The sort has to be stable: orders 2, 1, 2 put b first and keep a ahead of c. The row with -4
    /// shows that an order below zero is valid and goes beneath the positive ones.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1, 2 }, "b,a,c")]
    [InlineData(new[] { 0, 0, 0 }, "a,b,c")]
    [InlineData(new[] { 3, 2, 1 }, "c,b,a")]
    [InlineData(new[] { 1, -4, 1 }, "b,a,c")]
    public void Canvases_of_equal_order_draw_in_the_order_they_were_enabled(int[] orders, string expected)
    {
        using var rig = new UiRig();
        var names = new[] { "a", "b", "c" };
        for (var i = 0; i < names.Length; i++)
        {
            var canvas = rig.Canvas(names[i], orders[i]);
            // The sprite carries the canvas name, so the draw order can be read back as a string.
            UiRig.Element(canvas.SceneObject, names[i], new UiRect(0, 0, 10, 10)).SceneObject.AddComponent<Image>().Sprite = names[i];
        }

        Assert.Equal(expected, string.Join(",", rig.Ui.BuildDrawList().Select(c => c.Sprite)));
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. Uv y runs
    /// down from the top, so a bottom half has uv y 0.5, and its rect starts at 960 - 20 = 940.
    /// Rect and uv are cut by the same share, which keeps the sprite from being squeezed; a radial
    /// fill leaves both whole.
    /// </summary>
    public static TheoryData<ImageFillMethod, int, float, float[], float[]> Fills => new()
    {
        // method, origin, amount -> drawn rect (x, y top-left, w, h) of a 100 x 40 image at (0, 0), its uv (x, y, w, h)
        { ImageFillMethod.Horizontal, 0, 0.25f, new float[] { 0, 920, 25, 40 }, new float[] { 0, 0, 0.25f, 1 } },
        { ImageFillMethod.Horizontal, 1, 0.25f, new float[] { 75, 920, 25, 40 }, new float[] { 0.75f, 0, 0.25f, 1 } },
        { ImageFillMethod.Vertical, 0, 0.5f, new float[] { 0, 940, 100, 20 }, new float[] { 0, 0.5f, 1, 0.5f } },
        { ImageFillMethod.Vertical, 1, 0.5f, new float[] { 0, 920, 100, 20 }, new float[] { 0, 0, 1, 0.5f } },
        { ImageFillMethod.Radial360, 0, 0.3f, new float[] { 0, 920, 100, 40 }, new float[] { 0, 0, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Filled_images_show_their_share(ImageFillMethod method, int origin, float amount, float[] rect, float[] uv)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var image = UiRig.Element(canvas.SceneObject, "bar", new UiRect(0, 0, 100, 40)).SceneObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var c = Assert.Single(rig.Ui.BuildDrawList());

        Assert.Equal(new Vector2(rect[0], rect[1]), c.Position);
        Assert.Equal(new Vector2(rect[2], rect[3]), c.Size);
        Assert.Equal(new UiRect(uv[0], uv[1], uv[2], uv[3]), c.Uv);
        // A radial command passes its share on through IsRadial and FillAmount, because its rect
        // and uv do not show it. The straight fills report the amount too, though their rect is
        // already cut.
        Assert.Equal(method == ImageFillMethod.Radial360, c.IsRadial);
        Assert.Equal(amount, c.FillAmount);
    }

    /// <summary>
    /// Reading the property back already gives the limited value. NaN has its own row because
    /// comparisons with it are false, so a plain check for below 0 or above 1 would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, false)]
    [InlineData(1.7f, 1f, true)]
    [InlineData(float.NaN, 0f, false)]
    public void Fill_amount_is_limited_and_an_empty_fill_draws_nothing(float set, float stored, bool drawn)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var image = UiRig.Element(canvas.SceneObject, "bar", new UiRect(0, 0, 100, 40)).SceneObject.AddComponent<Image>();
        image.Type = ImageType.Filled;

        image.FillAmount = set;

        Assert.Equal(stored, image.FillAmount);
        Assert.Equal(drawn, rig.Ui.BuildDrawList().Count == 1);
    }

    [Fact]
    public void Group_alphas_multiply_into_colours_and_invisible_things_are_left_out()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = UiRig.Element(canvas.SceneObject, "panel", new UiRect(0, 0, 100, 100));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = panel.SceneObject.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        var own = UiRig.Element(panel.SceneObject, "own", new UiRect(0, 0, 10, 10));
        var ownGroup = own.SceneObject.AddComponent<CanvasGroup>();
        ownGroup.Alpha = 0.9f;
        ownGroup.IgnoreParentGroups = true;
        own.SceneObject.AddComponent<Image>();
        var gone = UiRig.Element(panel.SceneObject, "gone", new UiRect(0, 0, 10, 10));
        gone.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        gone.SceneObject.AddComponent<Image>();
        // SetActive(false) works on the object, Enabled = false in the next line on the component
        // alone; either has to keep the image off the list.
        UiRig.Element(panel.SceneObject, "inactive", new UiRect(0, 0, 10, 10)).SceneObject.AddComponent<Image>().SceneObject.SetActive(false);
        UiRig.Element(panel.SceneObject, "disabled", new UiRect(0, 0, 10, 10)).SceneObject.AddComponent<Image>().Enabled = false;

        var list = rig.Ui.BuildDrawList();

        // The panel's image gets 0.8 x 0.5 x 0.5 = 0.2, as a group on the same object counts too.
        // The element that ignores its parent groups keeps 0.9. Rounding to four places hides the
        // float error of the products.
        Assert.Equal(new[] { 0.2f, 0.9f }, list.Select(c => MathF.Round(c.Color.A, 4)));
        Assert.Equal(new Color(1, 0, 0, 0.2f), list[0].Color with { A = MathF.Round(list[0].Color.A, 4) });
    }

    [Fact]
    public void Text_carries_its_pixel_size_alignment_and_a_mask_clips_it()
    {
        using var rig = new UiRig();
        var o = rig.Engine.CreateObject("ui");
        // A reference of 1080 x 1920 on the 540 x 960 screen gives 0.5 pixels per unit. The rig's
        // Canvas helper would fix the scale at 1, where a forgotten conversion does not show.
        o.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var canvas = o.AddComponent<Canvas>();
        var mask = UiRig.Element(canvas.SceneObject, "mask", new UiRect(0, 0, 400, 200));
        mask.SceneObject.AddComponent<RectMask2D>();
        var label = UiRig.Element(mask.SceneObject, "label", new UiRect(100, 100, 600, 100)).SceneObject.AddComponent<TextLabel>();
        label.Text = "LEVEL5";
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleLeft;

        // A single command also means that the mask draws nothing itself.
        var c = Assert.Single(rig.Ui.BuildDrawList());

        Assert.Equal((UiDrawKind.Text, "LEVEL5", TextAnchor.MiddleLeft), (c.Kind, c.Text, c.Alignment));
        Assert.Equal(24f, c.FontSize, 4);
        // The label's top edge is at 100 + 100 = 200 units, or 100 pixels from the bottom, and its
        // left edge at 100 x 0.5 = 50.
        Assert.Equal(new Vector2(50, 960 - 100), c.Position);
        // The clip is the mask's rect: 400 x 200 units become 200 x 100 pixels with the top at 960
        // - 100 = 860. The label runs on to x = 350, and its position is still that of the uncut
        // text.
        Assert.Equal(new UiRect(0, 860, 200, 100), c.Clip);
    }

    [Fact]
    public void A_turned_element_reports_its_corner_and_clockwise_turn()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var rt = UiRig.Element(canvas.SceneObject, "spinner", new UiRect(100, 100, 40, 20));
        rt.Pivot = Vector2.Zero;
        // With y up, -90 degrees about z is a clockwise turn, which the command reports as a
        // positive 90.
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        rt.SceneObject.AddComponent<Image>();

        var c = Assert.Single(rig.Ui.BuildDrawList());

        // A quarter turn clockwise about the lower-left corner: the top-left corner swings to the right of it.
        Assert.Equal(90f, c.Rotation, 3);
        // Seen from the pivot at (100, 100), the top-left corner moves from (0, 20) to (20, 0), so
        // it lands on (120, 100).
        Assert.Equal(120f, c.Position.X, 3);
        Assert.Equal(960f - 100f, c.Position.Y, 3);
        // The size stays that of the unturned element; swapping the sides as well would apply the
        // turn twice.
        Assert.Equal(new Vector2(40, 20), new Vector2(MathF.Round(c.Size.X, 3), MathF.Round(c.Size.Y, 3)));
    }

    [Fact]
    public void A_kept_list_is_refilled_with_exactly_what_a_new_list_holds()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var panel = UiRig.Element(canvas.SceneObject, "panel", new UiRect(0, 0, 200, 100));
        panel.SceneObject.AddComponent<Image>().Sprite = "UI/panel.png";
        UiRig.Element(panel.SceneObject, "label", new UiRect(10, 10, 100, 30)).SceneObject.AddComponent<TextLabel>().Text = "Score";
        var badge = UiRig.Element(panel.SceneObject, "badge", new UiRect(150, 10, 20, 20));
        badge.SceneObject.AddComponent<Image>();
        // This stale entry has to be gone after the first refill: a build that only appended would
        // leave four commands.
        var kept = new List<UiDrawCommand> { new() { Kind = UiDrawKind.Text, Text = "left from last frame" } };
        rig.T.Frames(1);

        rig.Ui.BuildDrawList(kept);
        Assert.Equal(rig.Ui.BuildDrawList(), kept);
        Assert.Equal(3, kept.Count);

        badge.SceneObject.SetActive(false);
        rig.T.Frames(1);
        // This refill is shorter than the one before, so a leftover badge would show up as a third
        // entry.
        rig.Ui.BuildDrawList(kept);

        Assert.Equal(rig.Ui.BuildDrawList(), kept);
        Assert.Equal(new[] { "UI/panel.png", null }, kept.Select(c => c.Sprite));
    }
}
