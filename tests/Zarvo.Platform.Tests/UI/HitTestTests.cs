/*
 * Checks which element takes the pointer and what a button does with it: stacking of canvases and
 * siblings, gating by groups, press and release, tint, pressed offset and listeners. Input is
 * scripted through UiRig, whose Tap and Drag press on the next frame, move on the second, release
 * on the third and run all three before returning. Tests that look at a button while it is held or
 * hovered schedule the input themselves and step the frames. Points are written with y up, and
 * TopLeft turns them where the input or the UI system wants y down.
 */
using System.Numerics;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.UI;

namespace Zarvo.Platform.Tests.UI;

public sealed class HitTestTests
{
    /// <summary>
    /// Covers 100 to 300 on both axes, so a point at 350 or 400 is off it.
    /// </summary>
    private static readonly UiRect Box = new(100, 100, 200, 200);
    private static readonly Vector2 Inside = new(200, 200);

    /// <summary>
    /// An overriding nested canvas joins the sort with its own order: at -5 it lies under both B
    /// (1) and A (2), so A is clicked. Without the override its order has no effect and it counts
    /// as part of A: it loses to B when A does, and beats A's own button because it comes later in
    /// A.
    /// </summary>
    public static TheoryData<string, int, int, int?, bool, string> Canvases => new()
    {
        // name, order of A, order of B (enabled after A), order of a canvas nested in A (none: no nested canvas), its override flag -> clicked
        { "higher order on top", 0, 1, null, false, "B" },
        { "order beats enabling order", 5, 1, null, false, "A" },
        { "equal orders: later enabled on top", 3, 3, null, false, "B" },
        { "nested canvas with override sorts on its own", 0, 1, 10, true, "nested" },
        { "nested canvas without override draws inside its parent", 0, 1, 10, false, "B" },
        { "overriding to a low order sinks under its own parent", 2, 1, -5, true, "A" },
        { "without override the nested one is the later sibling", 2, 1, -5, false, "nested" },
    };

    [Theory]
    [MemberData(nameof(Canvases))]
    public void The_topmost_canvas_takes_the_click(string name, int orderA, int orderB, int? nestedOrder, bool overrides, string expected)
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var a = rig.Canvas("A", orderA);
        UiRig.Button(a.SceneObject, "A", Box, clicks);
        if (nestedOrder is { } order)
        {
            // Made after A's button, so it is the later sibling, and stretched over A, so that Box
            // means the same spot on the screen in both.
            var nested = a.SceneObject.CreateChild("nested").AddComponent<Canvas>();
            nested.RectTransform.Stretch();
            nested.SortingOrder = order;
            nested.OverrideSorting = overrides;
            UiRig.Button(nested.SceneObject, "nested", Box, clicks);
        }

        // B comes last so that it is the later enabled one, which the row with equal orders relies
        // on.
        var b = rig.Canvas("B", orderB);
        UiRig.Button(b.SceneObject, "B", Box, clicks);

        rig.Tap(Inside);

        // The whole list is compared, so a tap that also reached a button underneath would fail.
        // The name only serves the failure message.
        Assert.True(new[] { expected }.SequenceEqual(clicks), $"{name}: clicked {string.Join(",", clicks)}");
    }

    [Fact]
    public void Within_a_canvas_the_later_sibling_is_on_top()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = rig.Canvas("ui");
        var first = UiRig.Button(canvas.SceneObject, "first", Box, clicks);
        UiRig.Button(canvas.SceneObject, "second", Box, clicks);

        rig.Tap(Inside);
        // The second tap has to see the new sibling order, though no element was made or removed
        // in between.
        first.Transform.SetAsLastSibling();
        rig.Tap(Inside);

        Assert.Equal(new[] { "second", "first" }, clicks);
    }

    /// <summary>
    /// Not interactable and not blocking differ: the first still catches the pointer, so nothing is
    /// clicked and the spot counts as UI, while the second lets the tap through to the bottom
    /// button. Alpha 0 lets it through as well, even with both flags set; 0.5 changes nothing.
    /// </summary>
    public static TheoryData<float, bool, bool, string, bool> Groups => new()
    {
        // alpha, interactable, blocks raycasts of a group over the top button -> clicked, pointer over UI at a spot only the top button covers
        { 1f, true, true, "top", true },
        { 0.5f, true, true, "top", true },
        { 0f, true, true, "bottom", false },
        { 1f, false, true, "", true },
        { 1f, true, false, "bottom", false },
        { 1f, false, false, "bottom", false },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_group_gates_the_input_of_everything_below_it(float alpha, bool interactable, bool blocks, string expected, bool overUiOutsideBottom)
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = rig.Canvas("ui");
        UiRig.Button(canvas.SceneObject, "bottom", Box, clicks);
        // The holder fills the screen but has no graphic, so it catches no pointer itself.
        var holder = UiRig.Element(canvas.SceneObject, "holder", new UiRect(0, 0, 540, 960));
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        UiRig.Button(holder.SceneObject, "top", new UiRect(100, 100, 300, 300), clicks);

        rig.Tap(Inside);

        Assert.Equal(expected, string.Concat(clicks));
        // The top button reaches to 400 and the bottom one to 300, so at (350, 350) the answer
        // depends on the group alone.
        Assert.Equal(overUiOutsideBottom, rig.Ui.IsOverUi(rig.TopLeft(new Vector2(350, 350))));
    }

    [Fact]
    public void Groups_combine_down_the_hierarchy_unless_one_ignores_its_parents()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = rig.Canvas("ui");
        // The inner element has no group yet, so the refusal has to come down from the canvas, two
        // levels above the button.
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        var inner = UiRig.Element(canvas.SceneObject, "inner", new UiRect(0, 0, 540, 960));
        var button = UiRig.Button(inner.SceneObject, "button", Box, clicks);

        rig.Tap(Inside);
        Assert.Empty(clicks);
        // A click from code obeys the groups as well, and tells of the refusal by returning false.
        Assert.False(button.Click());

        // The new group is left interactable, and because it ignores its parents the canvas's
        // setting no longer reaches the button.
        inner.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        rig.Tap(Inside);
        Assert.Equal(new[] { "button" }, clicks);
    }

    /// <summary>
    /// Both ends have to be on the button, but the pointer may move between them, as it does from
    /// 150 to 250 in the first row.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Drags => new()
    {
        // name, press x, y, release x, y -> clicked
        { "press and release inside", 150, 150, 250, 250, true },
        { "slide off before release", 150, 150, 400, 400, false },
        { "press outside, release inside", 400, 400, 150, 150, false },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_click_needs_press_and_release_on_the_same_button(string name, float px, float py, float rx, float ry, bool clicked)
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = rig.Canvas("ui");
        UiRig.Button(canvas.SceneObject, name, Box, clicks);

        rig.Drag(new Vector2(px, py), new Vector2(rx, ry));

        Assert.Equal(clicked, clicks.Count == 1);
    }

    [Fact]
    public void A_label_over_a_button_passes_its_click_to_the_button_and_holding_tints_it()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = rig.Canvas("ui");
        var button = UiRig.Button(canvas.SceneObject, "button", Box, clicks);
        var image = button.GetComponent<Image>()!;
        var label = RectTransform.CreateChild(button.SceneObject, "label").Stretch().SceneObject.AddComponent<TextLabel>();
        // As a raycast target stretched over the button, the label is what the ray hits, so the
        // press has to climb to the parent to find the button.
        label.RaycastTarget = true;
        label.Text = "OK";
        // Tap would run past the release, so press and release are set on the next two frames and
        // each frame is looked at by itself.
        var f = rig.T.Host.Input.CurrentFrame + 1;
        rig.T.Host.Input.PressAt(f, rig.TopLeft(Inside)).ReleaseAt(f + 1);

        rig.T.Frames(1);
        Assert.Same(label, rig.Ui.Raycast(rig.TopLeft(Inside)));
        Assert.True(button.IsPressed);
        // The value of the pressed tint is left open; it only has to differ from the resting
        // white.
        Assert.NotEqual(Color.White, image.Color);

        rig.T.Frames(1);
        Assert.Equal(new[] { "button" }, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, image.Color);
    }

    public static TheoryData<string> PressEnds => new() { "release", "release off the button", "button disabled while held" };

    /// <summary>A face pushed in while held comes back where it was however the press ends, and a second press moves it no further.</summary>
    [Theory]
    [MemberData(nameof(PressEnds))]
    public void A_held_button_moves_its_face_by_the_pressed_offset_and_puts_it_back(string end)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var root = UiRig.Element(canvas.SceneObject, "button", Box);
        var face = RectTransform.CreateChild(root.SceneObject, "face").Stretch();
        // A resting place other than zero tells a true restore from a reset to (0, 0).
        face.AnchoredPosition = new Vector2(2, 7);
        var image = face.SceneObject.AddComponent<Image>();
        var button = root.SceneObject.AddComponent<Button>();
        // The button is on the root and its graphic on the child, so the offset moves the face and
        // leaves the root where it is.
        button.TargetGraphic = image;
        button.PressedOffset = new Vector2(0, -3);
        var f = rig.T.Host.Input.CurrentFrame + 1;
        rig.T.Host.Input.PressAt(f, rig.TopLeft(Inside));

        rig.T.Frames(1);
        Assert.True(button.IsPressed);
        Assert.Equal(new Vector2(2, 4), face.AnchoredPosition);
        // A second press while held must not take (2, 4) for the resting place, or the face would
        // sink to (2, 1) and come back too low. The call passes no event, so OnPointerDown has to
        // manage without one here.
        button.OnPointerDown(null!);
        Assert.Equal(new Vector2(2, 4), face.AnchoredPosition);

        switch (end)
        {
            case "release":
                rig.T.Host.Input.ReleaseAt(rig.T.Host.Input.CurrentFrame + 1);
                break;
            case "release off the button":
                // (1, 1) is already in top-left coordinates, at the corner of the screen and off
                // the button. The release follows one frame after the move, which is why two
                // frames are run below.
                rig.T.Host.Input.MoveAt(rig.T.Host.Input.CurrentFrame + 1, new Vector2(1, 1)).ReleaseAt(rig.T.Host.Input.CurrentFrame + 2);
                break;
            default:
                // The finger stays down in this case: disabling the button has to end the press
                // and restore the face by itself.
                button.Enabled = false;
                break;
        }

        rig.T.Frames(2);
        Assert.False(button.IsPressed);
        Assert.Equal(new Vector2(2, 7), face.AnchoredPosition);
    }

    [Fact]
    public void A_button_tints_while_the_pointer_is_over_it_and_returns_to_its_colour_when_it_leaves()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        var button = UiRig.Button(canvas.SceneObject, "button", Box, new List<string>());
        button.HoverTint = new Color(0.5f, 0.5f, 0.5f);
        var image = button.GetComponent<Image>()!;
        rig.T.Frames(2);
        var f = rig.T.Host.Input.CurrentFrame + 1;
        // Nothing is set for frame f + 1, so the second step below shows that the hover lasts
        // while the pointer rests.
        rig.T.Host.Input.MoveAt(f, rig.TopLeft(Inside)).MoveAt(f + 2, new Vector2(1, 1));

        rig.T.Frames(1);
        Assert.True(button.IsHovered);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Color);
        rig.T.Frames(1);
        Assert.True(button.IsHovered);

        rig.T.Frames(1);
        Assert.False(button.IsHovered);
        Assert.Equal(Color.White, image.Color);
    }

    public static TheoryData<string> Unclickables => new() { "inactive", "disabled button", "not interactable", "canvas disabled", "not a raycast target" };

    /// <summary>
    /// Each way works at another level: the object, the component, its Interactable flag, the
    /// canvas, and the image the ray would hit. In the last case the button itself is on, but
    /// nothing catches the pointer for it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unclickables))]
    public void Switched_off_buttons_take_no_click(string how)
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = rig.Canvas("ui");
        var button = UiRig.Button(canvas.SceneObject, "button", Box, clicks);
        switch (how)
        {
            case "inactive": button.SceneObject.SetActive(false); break;
            case "disabled button": button.Enabled = false; break;
            case "not interactable": button.Interactable = false; break;
            case "canvas disabled": canvas.Enabled = false; break;
            default: button.GetComponent<Image>()!.RaycastTarget = false; break;
        }

        rig.Tap(Inside);

        Assert.Empty(clicks);
    }

    [Fact]
    public void Listeners_added_or_removed_while_clicking_count_from_the_next_click()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var canvas = rig.Canvas("ui");
        var button = UiRig.Button(canvas.SceneObject, "button", Box);
        // A named local function, because it has to refer to itself to be removed; delegates made
        // from it here compare equal.
        void Once()
        {
            log.Add("once");
            button.OnClick.RemoveListener(Once);
            button.OnClick.AddListener(() => log.Add("later"));
        }

        button.OnClick.AddListener(Once);
        rig.Tap(Inside);
        rig.Tap(Inside);

        // If the new listener ran in the click that added it, the log would read once, later,
        // later. If the removal did not hold, "once" would come up again on the second tap.
        Assert.Equal(new[] { "once", "later" }, log);
    }

    [Fact]
    public void Fingers_that_start_on_a_button_are_marked_for_gameplay()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas("ui");
        UiRig.Button(canvas.SceneObject, "button", Box);
        var gestures = rig.Engine.Services.Get<IGestureService>();
        var downs = new List<Finger>();
        gestures.FingerDown += downs.Add;

        rig.Tap(Inside);
        rig.Tap(new Vector2(400, 400));

        // The mark goes by where the finger came down: (200, 200) is on the button, (400, 400) is
        // not.
        Assert.Equal(new[] { true, false }, downs.Select(f => f.StartedOverUi));
    }
}
