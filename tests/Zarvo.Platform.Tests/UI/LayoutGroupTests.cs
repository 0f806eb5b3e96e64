/*
 * Checks how horizontal and vertical layout groups place and size their children, and how the
 * approximate text measurer sizes text. Tests build a row or column under a canvas and trigger
 * layout by running a frame, by Rebuild, or by a single axis call. They then compare the
 * children's ScreenBounds, whose lower-left corners are in y-up coordinates. Groups place children
 * from the top downwards, so the expected y values come from subtracting padding and child height
 * from the group's height.
 */
using System.Numerics;
using Zarvo.Platform.UI;

namespace Zarvo.Platform.Tests.UI;

public sealed class LayoutGroupTests
{
    // A 300 x 100 group at the canvas origin with padding 10 left, 20 right, 5 top, 15 bottom and children of 40, 60 and 20 wide (all 30 high).
    public static TheoryData<string, bool, TextAnchor, float, bool, float[]> Rows => new()
    {
        // name, vertical, alignment, spacing, reversed -> lower-left corners of the children (x0, y0, x1, y1, x2, y2)
        { "row from the top-left", false, TextAnchor.UpperLeft, 5, false, new float[] { 10, 65, 55, 65, 120, 65 } },
        { "row centred", false, TextAnchor.MiddleCenter, 5, false, new float[] { 80, 40, 125, 40, 190, 40 } },
        { "row to the lower-right", false, TextAnchor.LowerRight, 0, false, new float[] { 160, 15, 200, 15, 260, 15 } },
        { "row reversed", false, TextAnchor.UpperLeft, 5, true, new float[] { 100, 65, 35, 65, 10, 65 } },
        { "column from the top-left", true, TextAnchor.UpperLeft, 5, false, new float[] { 10, 65, 10, 30, 10, -5 } },
        { "column centred across", true, TextAnchor.UpperCenter, 0, false, new float[] { 125, 65, 115, 35, 135, 5 } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Groups_pack_their_children_with_padding_spacing_and_alignment(
        string name, bool vertical, TextAnchor alignment, float spacing, bool reversed, float[] expected)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var rt = UiRig.Element(canvas.SceneObject, name, new UiRect(0, 0, 300, 100));
        LayoutGroup group = vertical ? rt.SceneObject.AddComponent<VerticalLayoutGroup>() : rt.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectPadding(10, 20, 5, 15);
        group.Spacing = spacing;
        group.ChildAlignment = alignment;
        group.ReverseArrangement = reversed;
        var children = new[] { 40f, 60f, 20f }.Select((w, i) =>
        {
            var c = RectTransform.CreateChild(rt.SceneObject, $"c{i}");
            // The children bring their own sizes; the group isn't told to control them, so it may
            // only move them.
            c.SizeDelta = new Vector2(w, 30);
            return c;
        }).ToArray();

        rig.T.Frames(1);

        var corners = children.SelectMany(c => new[] { c.ScreenBounds.X, c.ScreenBounds.Y }).ToArray();
        Assert.True(expected.Zip(corners).All(p => Math.Abs(p.First - p.Second) < 0.01f), $"{name}: got {string.Join(", ", corners)}");
        // The alignment cases must leave the height at 30.
        Assert.All(children, c => Assert.Equal(30, c.Size.Y, 3));
    }

    [Fact]
    public void Inactive_and_ignored_children_are_left_where_they_are()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var rt = UiRig.Element(canvas.SceneObject, "row", new UiRect(0, 0, 300, 100));
        rt.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The inactive child comes first in the row, so if it took a slot, "placed" would be
        // pushed right of x = 0.
        var hidden = UiRig.Element(rt.SceneObject, "hidden", new UiRect(200, 0, 10, 10));
        hidden.SceneObject.SetActive(false);
        var ignored = UiRig.Element(rt.SceneObject, "ignored", new UiRect(250, 0, 10, 10));
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var placed = UiRig.Element(rt.SceneObject, "placed", new UiRect(100, 0, 10, 10));

        rig.T.Frames(1);

        // "placed" moves from x 100 to the row's left edge and from the bottom to the top: 100 -
        // 10 = 90. The other two keep the positions they were given.
        Assert.Equal(new Vector2(0, 90), placed.ScreenBounds.Min);
        Assert.Equal(new Vector2(250, 0), ignored.ScreenBounds.Min);
        Assert.Equal(new Vector2(200, 0), hidden.ScreenBounds.Min);
    }

    [Fact]
    public void Controlled_sizes_come_from_preferences_texts_and_nested_groups()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var row = UiRig.Element(canvas.SceneObject, "row", new UiRect(0, 0, 500, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // With this flag the group sets child widths itself, asking each child for its preferred
        // width.
        group.ChildControlWidth = true;
        group.Spacing = 10;
        var icon = RectTransform.CreateChild(row.SceneObject, "icon");
        icon.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 64;
        var label = RectTransform.CreateChild(row.SceneObject, "label");
        var text = label.SceneObject.AddComponent<TextLabel>();
        text.Text = "12345";
        text.FontSize = 20;
        var inner = RectTransform.CreateChild(row.SceneObject, "inner");
        // A nested group reports its padding plus its content: 3 + 25 + 4 = 32.
        inner.SceneObject.AddComponent<HorizontalLayoutGroup>().Padding = new RectPadding(3, 4, 0, 0);
        RectTransform.CreateChild(inner.SceneObject, "a").SizeDelta = new Vector2(25, 10);

        // Rebuild lays the group out at once, so no frame has to run before the checks.
        group.Rebuild();

        var textWidth = rig.Ui.TextMeasurer.Measure("12345", 20, null).X;
        Assert.True(textWidth > 0);
        Assert.Equal(new[] { 64f, textWidth, 32f }, new[] { icon, label, inner }.Select(c => c.Size.X));
        // With spacing 10 the label starts at 64 + 10 = 74 and the inner group at 74 + text width
        // + 10.
        Assert.Equal(new[] { 0f, 74f, 84f + textWidth }, new[] { icon, label, inner }.Select(c => c.ScreenBounds.X));
    }

    [Fact]
    public void Rebuilding_one_axis_leaves_the_other_alone()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var row = UiRig.Element(canvas.SceneObject, "row", new UiRect(0, 0, 300, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectPadding(7, 0, 9, 0);
        var child = UiRig.Element(row.SceneObject, "child", new UiRect(50, 50, 20, 20));

        group.SetLayoutHorizontal();

        // Only x changes, from 50 to the left padding of 7. Had the vertical axis run too, y would
        // be 100 - 9 - 20 = 71.
        Assert.Equal(new Vector2(7, 50), child.ScreenBounds.Min);
    }

    [Fact]
    public void A_group_follows_children_coming_and_going_between_frames()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var row = UiRig.Element(canvas.SceneObject, "row", new UiRect(0, 0, 500, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildControlWidth = true;
        // Creates a child whose width comes solely from its preference, as the group controls
        // widths.
        RectTransform Child(string name, float width)
        {
            var c = RectTransform.CreateChild(row.SceneObject, name);
            c.SceneObject.AddComponent<LayoutElement>().PreferredWidth = width;
            return c;
        }

        var a = Child("a", 40);
        var b = Child("b", 60);
        var c = Child("c", 20);
        rig.T.Frames(1);
        // 40 + 10 = 50, then 50 + 60 + 10 = 120.
        Assert.Equal(new[] { 0f, 50f, 120f }, new[] { a, b, c }.Select(r => r.ScreenBounds.X));

        // Fewer children than last frame, then more: nothing left over from the earlier pass may count.
        b.SceneObject.SetActive(false);
        rig.T.Frames(1);
        Assert.Equal(new[] { 0f, 50f }, new[] { a, c }.Select(r => r.ScreenBounds.X));

        var d = Child("d", 30);
        var e = Child("e", 70);
        group.ReverseArrangement = true;
        rig.T.Frames(1);
        // Reversed, the row starts with the newest child: e at 0, d at 70 + 10 = 80, c at 80 + 30
        // + 10 = 120 and a at 120 + 20 + 10 = 150. The inactive b takes neither width nor spacing.
        Assert.Equal(new[] { 150f, 120f, 80f, 0f }, new[] { a, c, d, e }.Select(r => r.ScreenBounds.X));
        Assert.Equal(new[] { 40f, 20f, 30f, 70f }, new[] { a, c, d, e }.Select(r => r.Size.X));
        Assert.Equal(new Vector2(40 + 20 + 30 + 70 + (3 * 10), 100), group.PreferredSize);
    }

    /// <summary>
    /// The line count is the number of newlines plus one, so empty text still has one line and a
    /// trailing newline opens another.
    /// </summary>
    public static TheoryData<string, string, int> Texts => new()
    {
        // text, its widest line, lines
        { "", "", 1 },
        { "Score", "Score", 1 },
        { "Wide line\nabc", "Wide line", 2 },
        { "ab\nlonger one\nx", "longer one", 3 },
        { "trailing\n", "trailing", 2 },
        { "\n\n", "", 3 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Measured_text_is_as_wide_as_its_widest_line_and_a_line_high_per_line(string text, string widest, int lines)
    {
        var measurer = new ApproximateTextMeasurer();

        var size = measurer.Measure(text, 20, null);

        // Adds up the widths of single characters, which relies on the measurer giving each
        // character a width independent of its neighbours. An empty widest line leaves the sum at
        // 0.
        var line = 0f;
        foreach (var ch in widest)
        {
            line += measurer.Measure(ch.ToString(), 20, null).X;
        }

        Assert.Equal(line, size.X, 3);
        Assert.Equal(lines * ApproximateTextMeasurer.LineHeight * 20, size.Y, 3);
    }
}
