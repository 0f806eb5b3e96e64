using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>
/// Places the active children of its element in a row or a column, every frame after LateUpdate and on
/// <see cref="Rebuild"/>. Children are packed from the padded edge in child order, <see cref="Spacing"/> apart, and
/// the block of them sits in the free space as <see cref="ChildAlignment"/> says. Each placed child gets top-left
/// anchors. With <see cref="ChildControlWidth"/> (or height) the group also sizes children to their preferred size:
/// a <see cref="LayoutElement"/> preference, else a text's measured size, else a nested group's, else the current size.
/// </summary>
public abstract class LayoutGroup : Component
{
    // Layout runs every frame: the children and their sizes live in buffers kept between runs.
    private readonly List<RectTransform> m_children = new();
    private float[] m_sizes = Array.Empty<float>();

    public RectPadding Padding { get; set; }

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>Lays the last child first.</summary>
    public bool ReverseArrangement { get; set; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected abstract bool IsVertical { get; }

    /// <summary>Lays out the children along the group's axis and across it.</summary>
    public void Rebuild()
    {
        SetLayoutHorizontal();
        SetLayoutVertical();
    }

    /// <summary>Sizes and places the children along x only.</summary>
    public void SetLayoutHorizontal() => LayOut(axis: 0);

    /// <summary>Sizes and places the children along y only.</summary>
    public void SetLayoutVertical() => LayOut(axis: 1);

    /// <summary>Padding plus the children's preferred sizes and spacing.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var children = LayoutChildren();
            var along = 0f;
            var across = 0f;
            var axis = IsVertical ? 1 : 0;
            for (var i = 0; i < children.Count; i++)
            {
                var s = PreferredSizeOf(children[i]);
                along += axis == 0 ? s.X : s.Y;
                across = Math.Max(across, axis == 0 ? s.Y : s.X);
            }

            along += Spacing * Math.Max(0, children.Count - 1);
            return IsVertical
                ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
                : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
        }
    }

    /// <summary>Rebuilds every active group under the element, outer groups first.</summary>
    public static void RebuildAll(RectTransform root) => RebuildAll(root, new List<LayoutGroup>());

    /// <summary>As <see cref="RebuildAll(RectTransform)"/>, collecting the groups in a caller's list (left empty).</summary>
    internal static void RebuildAll(RectTransform root, List<LayoutGroup> scratch)
    {
        root.GetComponentsInChildren(scratch);
        try
        {
            for (var i = 0; i < scratch.Count; i++)
            {
                if (scratch[i].Enabled)
                {
                    scratch[i].Rebuild();
                }
            }
        }
        finally
        {
            // Holds no groups between frames, so destroyed ones can go.
            scratch.Clear();
        }
    }

    internal static Vector2 PreferredSizeOf(RectTransform child)
    {
        var size = child.Size;
        var element = child.GetComponent<LayoutElement>();
        var group = child.GetComponent<LayoutGroup>();
        var text = child.GetComponent<TextLabel>();
        var measured = group is { Enabled: true } ? group.PreferredSize : text is { Enabled: true } ? text.PreferredSize : size;
        var w = element is { PreferredWidth: >= 0 } ? element.PreferredWidth : measured.X;
        var h = element is { PreferredHeight: >= 0 } ? element.PreferredHeight : measured.Y;
        return new Vector2(w, h);
    }

    protected override void Awake() => RectTransform.Of(SceneObject);

    /// <summary>Reused on every call: read it before this group is asked again.</summary>
    private List<RectTransform> LayoutChildren()
    {
        var list = m_children;
        list.Clear();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var o = transform.GetChild(i).SceneObject;
            var rt = o.GetComponent<RectTransform>();
            if (rt == null || !o.ActiveInHierarchy || o.GetComponent<LayoutElement>() is { IgnoreLayout: true })
            {
                continue;
            }

            list.Add(rt);
        }

        if (ReverseArrangement)
        {
            list.Reverse();
        }

        return list;
    }

    private void LayOut(int axis)
    {
        var children = LayoutChildren();
        if (children.Count == 0)
        {
            return;
        }

        var controls = axis == 0 ? ChildControlWidth : ChildControlHeight;
        if (m_sizes.Length < children.Count)
        {
            m_sizes = new float[Math.Max(children.Count, m_sizes.Length * 2)];
        }

        var sizes = m_sizes;
        var sum = 0.0;
        for (var i = 0; i < children.Count; i++)
        {
            var s = controls ? PreferredSizeOf(children[i]) : children[i].Size;
            sizes[i] = axis == 0 ? s.X : s.Y;
            sum += sizes[i];
        }

        var own = RectTransform.Size;
        var inner = axis == 0 ? own.X - Padding.Horizontal : own.Y - Padding.Vertical;
        var leading = axis == 0 ? Padding.Left : Padding.Top;
        var share = axis == 0 ? ChildAlignment.ToShares().X : ChildAlignment.ToShares().Y;
        var alongAxis = IsVertical == (axis == 1);
        var total = alongAxis ? (float)sum + (Spacing * (children.Count - 1)) : 0f;
        var cursor = leading + ((inner - total) * share);
        for (var i = 0; i < children.Count; i++)
        {
            // Offsets from the group's top-left corner, growing right and down.
            var offset = alongAxis ? cursor : leading + ((inner - sizes[i]) * share);
            Place(children[i], axis, offset, sizes[i]);
            cursor += sizes[i] + Spacing;
        }
    }

    private static void Place(RectTransform child, int axis, float offset, float size)
    {
        // Point anchors on the group's top-left: the child keeps the size it was measured with.
        var pivot = child.Pivot;
        if (axis == 0)
        {
            child.AnchorMin = new Vector2(0, child.AnchorMin.Y);
            child.AnchorMax = new Vector2(0, child.AnchorMax.Y);
            child.SizeDelta = new Vector2(size, child.SizeDelta.Y);
            child.AnchoredPosition = new Vector2(offset + (pivot.X * size), child.AnchoredPosition.Y);
        }
        else
        {
            child.AnchorMin = new Vector2(child.AnchorMin.X, 1);
            child.AnchorMax = new Vector2(child.AnchorMax.X, 1);
            child.SizeDelta = new Vector2(child.SizeDelta.X, size);
            child.AnchoredPosition = new Vector2(child.AnchoredPosition.X, -(offset + ((1 - pivot.Y) * size)));
        }
    }
}
