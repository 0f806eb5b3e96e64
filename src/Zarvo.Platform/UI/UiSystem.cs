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
/// <item><see cref="BuildDrawList"/>: on demand, after the frame (painters call it while drawing).</item>
/// </list>
/// Hit testing walks the draw order backwards: the canvas with the highest sorting order first, and within a canvas
/// the last-drawn (later sibling, deeper child) element first.
/// </summary>
public sealed class UiSystem : IFrameSystem, IPointerOverUi
{
    private readonly Engine m_engine;
    private readonly List<Canvas> m_canvases = new();
    private readonly List<Entry> m_entries = new();
    private IPointerHandler? m_pressed;

    private UiSystem(Engine engine) => m_engine = engine;

    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>Whether the pointer is now over an element that takes input.</summary>
    public bool IsPointerOverUi => IsOverUi(m_engine.Input.PointerPosition);

    /// <summary>The engine's UI system, installed on first use.</summary>
    public static UiSystem Get(Engine engine)
    {
        if (engine.Services.TryGet<UiSystem>(out var existing))
        {
            return existing;
        }

        var system = new UiSystem(engine);
        engine.Services.Set(system);
        engine.Services.Set<IPointerOverUi>(system);
        engine.AddSystem(FrameStage.EarlyUpdate, system, order: 50);
        engine.AddSystem(FrameStage.PostLateUpdate, system, order: 50);
        return system;
    }

    public bool IsOverUi(Vector2 topLeftPixels) => Raycast(topLeftPixels) != null;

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

            if (e.Graphic.RectTransform.ContainsScreenPoint(screen))
            {
                return e.Graphic;
            }
        }

        return null;
    }

    /// <summary>Everything visible, in drawing order.</summary>
    public List<UiDrawCommand> BuildDrawList()
    {
        var list = new List<UiDrawCommand>();
        Collect();
        foreach (var e in m_entries)
        {
            if (e.Group.Alpha <= 0f)
            {
                continue;
            }

            var clip = e.ClipBottomLeft is { } c ? (UiRect?)new UiRect(c.X, m_engine.Screen.Height - c.YMax, c.Width, c.Height) : null;
            e.Graphic.Populate(new UiDrawContext(e.Group.Alpha, clip, e.SortingOrder, m_engine.Screen.Height), list);
        }

        return list;
    }

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.EarlyUpdate)
        {
            DispatchPointer();
        }
        else if (stage == FrameStage.PostLateUpdate)
        {
            foreach (var canvas in SortingRoots())
            {
                LayoutGroup.RebuildAll(canvas.RectTransform);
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

    private static IPointerHandler? HandlerFor(Graphic? g)
    {
        for (var o = g?.SceneObjectOrNull; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is IPointerHandler h && c.IsActiveAndEnabled)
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

    private Vector2 ToBottomLeft(Vector2 topLeft) => new(topLeft.X, m_engine.Screen.Height - topLeft.Y);

    private List<Canvas> SortingRoots()
    {
        var roots = new List<Canvas>();
        foreach (var c in m_canvases)
        {
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.IsSortingRoot)
            {
                roots.Add(c);
            }
        }

        // Stable: equal orders keep the order the canvases were enabled in.
        return roots.OrderBy(c => c.SortingOrder).ToList();
    }

    private void Collect()
    {
        m_entries.Clear();
        foreach (var canvas in SortingRoots())
        {
            var o = canvas.SceneObject;
            var group = o.Parent == null ? GroupState.Open : CanvasGroup.StateOf(o.Parent);
            Visit(o, canvas, canvas.SortingOrder, group, InheritedClip(o.Parent));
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

    private void Visit(SceneObject o, Canvas sortingRoot, int order, GroupState group, UiRect? clip)
    {
        if (!o.ActiveInHierarchy)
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
        foreach (var g in o.GetComponents<CanvasGroup>())
        {
            if (g.Enabled)
            {
                own = (g.IgnoreParentGroups ? GroupState.Open : own).Combine(g);
            }
        }

        if (o.GetComponent<RectMask2D>() is { Enabled: true } && o.GetComponent<RectTransform>() is { } maskRect)
        {
            clip = clip is { } c ? c.Intersect(maskRect.ScreenBounds) : maskRect.ScreenBounds;
        }

        foreach (var c in o.Components)
        {
            if (c is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                m_entries.Add(new Entry(g, own, clip, order));
            }
        }

        foreach (var child in o.Transform.Children)
        {
            Visit(child.SceneObject, sortingRoot, order, own, clip);
        }
    }

    private readonly record struct Entry(Graphic Graphic, GroupState Group, UiRect? ClipBottomLeft, int SortingOrder);
}
