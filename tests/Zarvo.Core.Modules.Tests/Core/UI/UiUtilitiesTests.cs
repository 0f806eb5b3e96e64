/*
 * Exercises UI helpers on a running test engine: rows of template-made cells, a curve layout,
 * safe-area offsets, fitting a 3D model into a box, and an image pool. The Row and SafeArea
 * helpers build a small canvas hierarchy, the test calls the helper under test, and the assertions
 * read the resulting scene objects. The engine comes from m_rig; xUnit creates a new instance of
 * the class per test, so no scene state passes from one test to the next, and Dispose shuts the
 * rig down afterwards.
 */
using System.Numerics;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI.Utils;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Tests.Core.UI;

public sealed class UiUtilitiesTests : IDisposable
{
    /// <summary>
    /// A 20 by 20 image. Both the cell rows and the pool prototype are instantiated from it.
    /// </summary>
    private static readonly ObjectTemplate Cell = new("Cell", root =>
    {
        var rect = RectTransform.Of(root);
        rect.SizeDelta = new Vector2(20, 20);
        root.AddComponent<Image>();
    }, typeof(RectTransform));

    private readonly UiRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void Setting_up_cells_adds_exactly_the_missing_copies_and_switches_the_rest_off()
    {
        // Row puts a switched-off template first, so the row starts with two children: the
        // template and one live cell.
        var row = Row(cells: 1);

        UICells.SetupCellsCount(row, 3);
        var children = UICells.GetAllChildList(row);
        // The template plus three cells. One cell existed already, so two copies were added; the
        // template stays off at index 0 and is not counted as a cell.
        Assert.Equal(4, children.Count);
        Assert.Equal(new[] { false, true, true, true }, children.Select(c => c.SceneObject.ActiveSelf));
        // Names are numbered from zero over the cells, not over the child list, where the first
        // cell has index 1.
        Assert.Equal(new[] { "cell_000", "cell_001", "cell_002" }, UICells.GetActiveCells(row).Select(c => c.Name));

        // Shrinking keeps the surplus cells as inactive children instead of destroying them, so
        // the child count stays at 4.
        UICells.SetupCellsCount(row, 1);
        Assert.Equal(4, UICells.GetAllChildList(row).Count);
        Assert.Equal(new[] { false, true, false, false }, UICells.GetAllChildList(row).Select(c => c.SceneObject.ActiveSelf));

        // Growing again within the existing cells must switch one back on; a fifth child would
        // mean a needless copy.
        UICells.SetupCellsCount(row, 2);
        Assert.Equal(4, UICells.GetAllChildList(row).Count);
    }

    [Fact]
    public void A_template_that_cannot_be_copied_is_reported_once_and_not_looped_on()
    {
        var row = RectTransform.CreateChild(m_rig.Engine.CreateObject("Row"), "Cells");
        // Created directly rather than instantiated from an ObjectTemplate, so there is nothing to
        // copy it from.
        RectTransform.CreateChild(row.SceneObject, "NotATemplate");

        UICells.SetupCellsCount(row, 5);

        // Five cells were asked for, yet one error is expected: the first failed copy has to end
        // the loop. A loop that waits for the child count to rise would never finish here.
        Assert.Single(m_rig.Log.Messages(LogLevel.Error), m => m.Contains("could not be copied", StringComparison.Ordinal));
        Assert.Single(UICells.GetAllChildList(row));
    }

    [Fact]
    public void A_flat_curve_spreads_three_cells_over_the_measured_length()
    {
        var row = Row(cells: 3);
        row.SizeDelta = new Vector2(100, 40);
        var layout = row.SceneObject.AddComponent<UICurveLayoutGroup>();
        // Value 0 from time 0 to 1, so the curve is a straight line along the width and only X
        // varies between cells.
        layout.AnimationCurve = AnimationCurve.Constant(0f, 1f, 0f);

        layout.UpdateLayout();

        var xs = UICells.GetActiveCells(row).Select(c => c.AnchoredPosition.X).ToArray();
        // The measured length is 0.98, not 1, and the cells divide that length: arc positions 0,
        // 0.49 and 0.98. On a width of 100 centred on zero, x = -50 + 100 * position, which gives
        // -50, -1 and 48.
        Assert.Equal(0.98f, layout.CalculateCurveLength(), 4);
        Assert.Equal(-50f, xs[0], 3);
        Assert.Equal(-1f, xs[1], 3);
        Assert.Equal(48f, xs[2], 3);
    }

    [Fact]
    public void A_single_cell_sits_at_arc_length_one_half()
    {
        var row = Row(cells: 1);
        row.SizeDelta = new Vector2(100, 40);
        var layout = row.SceneObject.AddComponent<UICurveLayoutGroup>();
        layout.AnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        layout.UpdateLayout();

        var position = UICells.GetActiveCells(row)[0].AnchoredPosition;
        // With one cell there is no gap to divide the length by, so the cell goes to the fixed arc
        // length 0.5 rather than to the start of the curve.
        Assert.Equal(layout.GetPosition(0.5f), position);
        // A group created outside the scene has no rectangle to measure and must answer zero
        // instead of throwing.
        Assert.Equal(Vector2.Zero, new UICurveLayoutGroup().GetPosition(1f));
    }

    /// <summary>
    /// Columns: case name, screen width and height, safe area as x, y, width, height in pixels,
    /// then the expected minimum and maximum offsets. For the notch, the top inset is 960 - (34 +
    /// 880) = 46, negative because the maximum corner moves inwards. In landscape the scale is 960
    /// / 540, so 44 pixels become 44 * 540 / 960 = 24.75 units.
    /// </summary>
    public static TheoryData<string, int, int, (float, float, float, float), Vector2, Vector2> SafeAreas() => new()
    {
        { "the whole screen", 540, 960, (0, 0, 540, 960), Vector2.Zero, Vector2.Zero },
        { "a notch and a home bar", 540, 960, (0, 34, 540, 880), new Vector2(0, 34), new Vector2(0, -46) },
        { "side insets in landscape", 960, 540, (44, 0, 872, 540), new Vector2(24.75f, 0), new Vector2(-24.75f, 0) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void The_safe_area_becomes_offsets_in_reference_units(string what, int w, int h, (float X, float Y, float W, float H) safe, Vector2 min, Vector2 max)
    {
        // The screen has to be set before Fit, which reads its size and safe area.
        m_rig.Engine.Screen.Width = w;
        m_rig.Engine.Screen.Height = h;
        m_rig.Engine.Screen.SafeAreaOverride = safe;
        var (area, _) = SafeArea(new Vector2(540, 960));

        area.Fit();

        var rect = area.Target!;
        // Assert.True with a message is used so that a failure names the case and the offset
        // found; the comparison itself is exact.
        Assert.True(min == rect.OffsetMin, $"{what}: {rect.OffsetMin}");
        Assert.True(max == rect.OffsetMax, $"{what}: {rect.OffsetMax}");
    }

    [Fact]
    public void A_window_without_size_leaves_the_layout_as_it_was()
    {
        var (area, rect) = SafeArea(new Vector2(540, 960));
        // A recognisable value that differs from what a fit would write, so any write by Fit shows
        // up.
        rect.OffsetMin = new Vector2(3, 4);
        m_rig.Engine.Screen.Width = 0;
        m_rig.Engine.Screen.Height = 0;

        area.Fit();

        Assert.Equal(new Vector2(3, 4), rect.OffsetMin);
        // Dividing by a zero screen size could give NaN. The sum is NaN if either part is, so one
        // check covers both.
        Assert.False(float.IsNaN(rect.OffsetMax.X + rect.OffsetMax.Y));
    }

    [Fact]
    public void A_model_is_scaled_into_its_box_and_centred_and_one_without_renderers_is_destroyed()
    {
        var holder = m_rig.Engine.CreateObject("Holder").AddComponent<UI3DObject>();
        // The box is 2 units wide on each axis, with its centre one unit above the holder's
        // origin.
        holder.BorderBounds = new Zarvo.Core.Utils.Bounds(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // The box is 4 wide, so X is the tightest axis: the scale is 2 / 4 = 0.5 and the shown
        // width 2.
        var model = new ObjectTemplate("Box", root => root.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(4, 1, 1))).Instantiate(m_rig.Engine);

        var shown = holder.Setup(model, instantiateNew: true)!;

        var bounds = Zarvo.Core.Utils.SceneObjectTools.GetSceneObjectBounds(shown.SceneObject);
        Assert.Equal(2f, bounds.Size.X, 3);
        Assert.Equal(new Vector3(0, 1, 0), Round(bounds.Center));
        Assert.Equal(Zarvo.Core.Utils.Layers.UI3D_INDEX, shown.SceneObject.Layer);

        var empty = new ObjectTemplate("Empty", _ => { }).Instantiate(m_rig.Engine);
        holder.Setup(empty, instantiateNew: false);
        // Destruction may wait for the end of the frame, so one frame runs before the check.
        m_rig.Frames(1);
        Assert.True(empty.IsDestroyed);
    }

    [Fact]
    public void A_pool_reuses_returned_instances_and_makes_copies_of_its_prototype_when_empty()
    {
        var parent = m_rig.Engine.CreateObject("Coins");
        // The prototype needs a parent, because the pool puts its copies under the same one.
        var proto = Cell.Instantiate(m_rig.Engine, parent).GetComponent<Image>()!;
        var pool = new ImagePool(proto);

        var a = pool.Rent();
        pool.Return(a);
        // Returned twice on purpose. If the pool stored it twice, b and c below would be the same
        // image handed to two users.
        pool.Return(a);
        var b = pool.Rent();
        var c = pool.Rent();

        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.Same(parent, c.SceneObject.Parent);
        Assert.Equal(0, pool.FreeCount);
        // An image whose object has no parent is refused when the pool is constructed.
        Assert.Throws<ArgumentException>(() => new ImagePool(m_rig.Engine.CreateObject("Loose").AddComponent<Image>()));
    }

    /// <summary>
    /// Vector3 equality is exact, so float noise is rounded away before comparing.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>
    /// Builds a canvas with a row whose first child is the inactive template, followed by the given
    /// number of active copies. Tests rely on that order when they read children by index.
    /// </summary>
    private RectTransform Row(int cells)
    {
        var canvas = m_rig.Engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var row = RectTransform.CreateChild(canvas, "Row");
        var template = Cell.Instantiate(m_rig.Engine, row.SceneObject);
        template.SetActive(false);
        for (var i = 0; i < cells; i++)
        {
            UICells.AddChild(row, template);
        }

        return row;
    }

    private (UIScreenSafeArea Area, RectTransform Rect) SafeArea(Vector2 reference)
    {
        var canvas = m_rig.Engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = reference;
        // Stretched to its parent, so the offsets are plain insets from the canvas edges and start
        // at zero.
        var rect = RectTransform.CreateChild(canvas, "Safe").Stretch();
        var area = rect.SceneObject.AddComponent<UIScreenSafeArea>();
        return (area, rect);
    }
}
