using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>
/// A UI element's rectangle, laid out in its parent element's rectangle. Coordinates are canvas units with the
/// origin at the bottom-left and y growing upward. The anchors mark a region of the parent as shares of its size
/// (equal anchors: a point); <see cref="SizeDelta"/> is the size beyond that region and <see cref="AnchoredPosition"/>
/// the pivot's offset from the anchor reference point. The object's local scale and rotation turn the element around
/// its pivot; its local position is not used. A root canvas's element covers the whole screen.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The point the element turns and scales around, as shares of its own size.</summary>
    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The parent element, or null at the top of the UI.</summary>
    public RectTransform? ParentRect => SceneObjectOrNull?.Parent?.GetComponent<RectTransform>();

    public Vector2 Size => ComputeSize();

    /// <summary>This element's rectangle in its own space, the pivot at the origin.</summary>
    public UiRect Rect
    {
        get
        {
            var size = ComputeSize();
            return new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the anchors, in the parent's units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the anchors, in the parent's units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>The pivot's position in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + AnchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    /// <summary>Canvas units to screen pixels (bottom-left origin), from this element's own space.</summary>
    public Matrix3x2 LocalToScreen => Resolve().ToScreen;

    /// <summary>The element's own object's element, added when missing.</summary>
    public static RectTransform Of(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>Makes a child object with an element.</summary>
    public static RectTransform CreateChild(SceneObject parent, string name) => parent.CreateChild(name).AddComponent<RectTransform>();

    public void SetSizeWithCurrentAnchors(bool vertical, float size)
    {
        var parentSize = ParentSize();
        if (vertical)
        {
            SizeDelta = new Vector2(SizeDelta.X, size - (parentSize.Y * (AnchorMax.Y - AnchorMin.Y)));
        }
        else
        {
            SizeDelta = new Vector2(size - (parentSize.X * (AnchorMax.X - AnchorMin.X)), SizeDelta.Y);
        }
    }

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Corners in screen pixels (bottom-left origin): lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetScreenCorners() => Resolve().ScreenCorners();

    /// <summary>The smallest screen rectangle (bottom-left origin pixels) holding the element.</summary>
    public UiRect ScreenBounds => Resolve().ScreenBounds;

    /// <summary>Screen pixels (bottom-left origin) to this element's space; false when the element is flattened to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local) => Resolve().ScreenToLocal(screen, out local);

    public bool ContainsScreenPoint(Vector2 screen) => Resolve().Contains(screen);

    /// <summary>The size alone: layout asks for it often, and it needs no screen mapping.</summary>
    internal Vector2 ComputeSize()
    {
        if (IsRootCanvasRect(out var canvas))
        {
            return Engine.Screen.Size / canvas.ScaleFactor;
        }

        return (ParentSize() * (AnchorMax - AnchorMin)) + SizeDelta;
    }

    /// <summary>This element's size and screen mapping, from the chain of its parents.</summary>
    internal ResolvedRect Resolve() => ResolveIn(ParentRect?.Resolve() ?? ResolvedRect.Screen(Engine.Screen.Size));

    /// <summary>This element's size and screen mapping inside an already resolved parent.</summary>
    internal ResolvedRect ResolveIn(ResolvedRect parent)
    {
        if (IsRootCanvasRect(out var canvas))
        {
            var scale = canvas.ScaleFactor;
            var screen = Engine.Screen.Size / scale;
            return new ResolvedRect(screen, Pivot, Matrix3x2.CreateTranslation(Pivot * screen) * Matrix3x2.CreateScale(scale));
        }

        var size = (parent.Size * (AnchorMax - AnchorMin)) + SizeDelta;
        var anchor = parent.Rect.Min + (parent.Size * Vector2.Lerp(AnchorMin, AnchorMax, Pivot));
        var local = TurnAndScale() * Matrix3x2.CreateTranslation(anchor + AnchoredPosition);
        return new ResolvedRect(size, Pivot, local * parent.ToScreen);
    }

    private Vector2 ParentSize() => ParentRect?.ComputeSize() ?? Engine.Screen.Size;

    private Vector2 AnchorReference()
    {
        var parent = ParentRect?.Resolve() ?? ResolvedRect.Screen(Engine.Screen.Size);
        return parent.Rect.Min + (parent.Size * Vector2.Lerp(AnchorMin, AnchorMax, Pivot));
    }

    private Matrix3x2 TurnAndScale()
    {
        var t = Transform;
        if (t.LocalScale == Vector3.One && t.LocalRotation.IsIdentity)
        {
            return Matrix3x2.Identity;
        }

        // The xy part of the 3D turn: a flip about y shows as a narrowing, as a flat element seen head-on would.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, 0, 0);
    }

    private bool IsRootCanvasRect(out Canvas canvas)
    {
        canvas = SceneObject.GetComponent<Canvas>()!;
        return canvas != null && canvas.IsRootCanvas;
    }
}
