using System.Numerics;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>
/// The engine's UI: the enabled canvases, pointer input for them and the draw list painters read.
/// <list type="bullet">
/// <item>EarlyUpdate: the pointer's press and release this frame go to the topmost element under it (see
/// <see cref="IPointerHandler"/>), so buttons have acted before any Update runs.</item>
/// <item>PostLateUpdate: layout groups settle, outer groups first.</item>
/// <item><see cref="BuildDrawList(List{UiDrawCommand})"/>: on demand, after the frame (painters call it while drawing).</item>
/// </list>
/// Hit testing walks the draw order backwards: the canvas with the highest sorting order first, and within a canvas
/// the last-drawn (later sibling, deeper child) element first.
/// </summary>
public sealed class UiSystem : IFrameSystem, IPointerOverUi
{
    private readonly Engine m_engine;
    private readonly List<Canvas> m_canvases = new();
    private readonly List<Entry> m_entries = new();
    private readonly List<Canvas> m_roots = new();
    private readonly List<LayoutGroup> m_groups = new();
    private IPointerHandler? m_pressed;
    private IPointerHoverHandler? m_hovered;

    private UiSystem(Engine engine) => m_engine = engine;

    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>Whether the pointer is now over an element that takes input.</summary>
    public bool IsPointerOverUi => IsOverUi(m_engine.Input.PointerPosition);

    internal static void Install(Engine engine)
    {
        var system = new UiSystem(engine);
        engine.Services.Add(system);
        engine.Services.Add<IPointerOverUi>(system);
        engine.AddSystem(FrameStage.EarlyUpdate, system, FrameOrder.UiInput);
        engine.AddSystem(FrameStage.PostLateUpdate, system, FrameOrder.UiLayout);
    }

    public bool IsOverUi(Vector2 topLeftPixels) => Raycast(topLeftPixels) != null;

    /// <summary>
    /// Whether something that takes input spans the whole window, as the backdrop of a card, a popup or the pause
    /// panel does: keys meant for what lies behind it are not for it then.
    /// </summary>
    public bool IsScreenCovered
    {
        get
        {
            var w = m_engine.Screen.Width;
            var h = m_engine.Screen.Height;
            Collect();
            foreach (var e in m_entries)
            {
                if (e.Graphic.RaycastTarget && e.Group.TakesInput && e.ClipBottomLeft == null
                    && e.Rect.Contains(new Vector2(0.5f, 0.5f)) && e.Rect.Contains(new Vector2(w - 0.5f, h - 0.5f))
                    && e.Rect.Contains(new Vector2(0.5f, h - 0.5f)) && e.Rect.Contains(new Vector2(w - 0.5f, 0.5f)))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The topmost graphic that takes input at a top-left-origin pixel, or null.</summary>
    public Graphic? Raycast(Vector2 topLeftPixels)
    {
        var screen = ToBottomLeft(topLeftPixels);
        Collect();
        for (var i = m_entries.Count - 1; i >= 0; i--)
        {
            var e = m_entries[i];
            if (!e.Graphic.RaycastTarget || !e.Group.TakesInput)
            {
                continue;
            }

            if (e.ClipBottomLeft is { } clip && !clip.Contains(screen))
            {
                continue;
            }

            if (e.Rect.Contains(screen))
            {
                return e.Graphic;
            }
        }

        return null;
    }

    /// <summary>Everything visible, in drawing order, in a new list.</summary>
    public List<UiDrawCommand> BuildDrawList()
    {
        var list = new List<UiDrawCommand>();
        BuildDrawList(list);
        return list;
    }

    /// <summary>Everything visible, in drawing order, into a list the caller keeps between frames (cleared first).</summary>
    public void BuildDrawList(List<UiDrawCommand> into)
    {
        into.Clear();
        var list = into;
        Collect();
        foreach (var e in m_entries)
        {
            if (e.Group.Alpha <= 0f)
            {
                continue;
            }

            var clip = e.ClipBottomLeft is { } c ? (UiRect?)new UiRect(c.X, m_engine.Screen.Height - c.YMax, c.Width, c.Height) : null;
            e.Graphic.Populate(new UiDrawContext(e.Rect.Rect, e.Rect.ToScreen, e.Group.Alpha, clip, e.SortingOrder, m_engine.Screen.Height), list);
        }
    }

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.EarlyUpdate)
        {
            DispatchPointer();
        }
        else if (stage == FrameStage.PostLateUpdate)
        {
            var roots = SortingRoots();
            for (var i = 0; i < roots.Count; i++)
            {
                LayoutGroup.RebuildAll(roots[i].RectTransform, m_groups);
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!m_canvases.Contains(canvas))
        {
            m_canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => m_canvases.Remove(canvas);

    private static IPointerHandler? HandlerFor(Graphic? g) => FirstOnPath<IPointerHandler>(g);

    private static T? FirstOnPath<T>(Graphic? g)
        where T : class
    {
        for (var o = g?.SceneObjectOrNull; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T h && components[i].IsActiveAndEnabled)
                {
                    return h;
                }
            }
        }

        return null;
    }

    private void DispatchPointer()
    {
        var input = m_engine.Input;
        UpdateHover(input);
        if (input.PointerPressedThisFrame)
        {
            var hit = Raycast(input.PointerPosition);
            m_pressed = HandlerFor(hit);
            m_pressed?.OnPointerDown(new PointerEvent(input.PointerPosition, hit));
        }

        if (input.PointerReleasedThisFrame && m_pressed != null)
        {
            var pressed = m_pressed;
            m_pressed = null;
            var hit = Raycast(input.PointerPosition);
            var e = new PointerEvent(input.PointerPosition, hit);
            pressed.OnPointerUp(e);
            if (HandlerFor(hit) == pressed)
            {
                pressed.OnPointerClick(e);
            }
        }
    }

    /// <summary>Hover follows the pointer: tested only when it moved or pressed, or when the hovered element went away.</summary>
    private void UpdateHover(Input.InputState input)
    {
        var stale = m_hovered is Component { IsActiveAndEnabled: false };
        if (!stale && input.PointerDelta == Vector2.Zero && !input.PointerPressedThisFrame && !input.PointerReleasedThisFrame)
        {
            return;
        }

        var over = FirstOnPath<IPointerHoverHandler>(Raycast(input.PointerPosition));
        if (over == m_hovered)
        {
            return;
        }

        var left = m_hovered;
        m_hovered = over;
        left?.OnPointerExit();
        over?.OnPointerEnter();
    }

    private Vector2 ToBottomLeft(Vector2 topLeft) => new(topLeft.X, m_engine.Screen.Height - topLeft.Y);

    /// <summary>Reused between calls: read it before anything else asks for the roots.</summary>
    private List<Canvas> SortingRoots()
    {
        m_roots.Clear();
        foreach (var c in m_canvases)
        {
            if (!c.IsActiveAndEnabled || c.IsDestroyed || !c.IsSortingRoot)
            {
                continue;
            }

            // Stable: equal orders keep the order the canvases were enabled in.
            var at = m_roots.Count;
            while (at > 0 && m_roots[at - 1].SortingOrder > c.SortingOrder)
            {
                at--;
            }

            m_roots.Insert(at, c);
        }

        return m_roots;
    }

    private void Collect()
    {
        m_entries.Clear();
        var roots = SortingRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            var o = canvas.SceneObject;
            var group = o.Parent == null ? GroupState.Open : CanvasGroup.StateOf(o.Parent);
            var parent = canvas.RectTransform.ParentRect?.Resolve() ?? ResolvedRect.Screen(m_engine.Screen.Size);
            if (o.ActiveInHierarchy)
            {
                Visit(o, canvas, canvas.SortingOrder, group, InheritedClip(o.Parent), parent);
            }
        }
    }

    private static UiRect? InheritedClip(SceneObject? from)
    {
        UiRect? clip = null;
        for (var o = from; o != null; o = o.Parent)
        {
            if (o.GetComponent<RectMask2D>() is { Enabled: true } && o.GetComponent<RectTransform>() is { } rt)
            {
                clip = clip is { } c ? c.Intersect(rt.ScreenBounds) : rt.ScreenBounds;
            }
        }

        return clip;
    }

    /// <summary>Visits an object whose parent is known to be active (the caller checks the root), so no walk up per object.</summary>
    private void Visit(SceneObject o, Canvas sortingRoot, int order, GroupState group, UiRect? clip, ResolvedRect parent)
    {
        if (!o.ActiveUnderActiveParent)
        {
            return;
        }

        var canvas = o.GetComponent<Canvas>();
        if (canvas != null && canvas != sortingRoot && (canvas.IsSortingRoot || !canvas.Enabled))
        {
            // Drawn as its own batch, or switched off.
            return;
        }

        var own = group;
        var resolved = parent;
        var masks = false;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } g:
                    own = (g.IgnoreParentGroups ? GroupState.Open : own).Combine(g);
                    break;
                case RectTransform rt:
                    resolved = rt.ResolveIn(parent);
                    break;
                case RectMask2D { Enabled: true }:
                    masks = true;
                    break;
            }
        }

        if (masks)
        {
            clip = clip is { } c ? c.Intersect(resolved.ScreenBounds) : resolved.ScreenBounds;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                m_entries.Add(new Entry(g, own, clip, order, resolved));
            }
        }

        var transform = o.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i).SceneObject, sortingRoot, order, own, clip, resolved);
        }
    }

    private readonly record struct Entry(Graphic Graphic, GroupState Group, UiRect? ClipBottomLeft, int SortingOrder, ResolvedRect Rect);
}
