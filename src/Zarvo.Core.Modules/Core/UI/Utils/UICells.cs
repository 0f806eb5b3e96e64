using System.Globalization;
using System.Numerics;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Utils;

/// <summary>
/// Rows of cells: a rectangle whose first child is an inactive template and whose further children are the cells.
/// Copies are new instances of the template's own object template (<see cref="SceneObject.SourceTemplate"/>), placed
/// as the template lies.
/// </summary>
public static class UICells
{
    /// <summary>The children that are rectangle elements, in child order.</summary>
    public static List<RectTransform> GetAllChildList(RectTransform rect)
    {
        var list = new List<RectTransform>();
        var children = rect.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponent<RectTransform>() is { } child)
            {
                list.Add(child);
            }
        }

        return list;
    }

    /// <summary>The active child elements in order, each named "cell_000", "cell_001", ... by its place.</summary>
    public static List<RectTransform> GetActiveCells(RectTransform rect)
    {
        var cells = GetAllChildList(rect).Where(c => c.SceneObject.ActiveSelf).ToList();
        for (var i = 0; i < cells.Count; i++)
        {
            cells[i].SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "cell_{0:000}", i);
        }

        return cells;
    }

    /// <summary>
    /// Makes exactly <paramref name="cellsCount"/> cells active after the template, adding just the missing copies;
    /// later children go inactive, and so does the template. A template that cannot be copied is reported once and
    /// the row keeps what it has.
    /// </summary>
    public static void SetupCellsCount(RectTransform rect, int cellsCount)
    {
        var children = GetAllChildList(rect);
        if (children.Count == 0)
        {
            return;
        }

        var template = children[0];
        while (children.Count - 1 < cellsCount)
        {
            var copy = AddChild(rect, template.SceneObject);
            if (copy == null || copy.IsDestroyed || copy.GetComponent<RectTransform>() is not { } cell)
            {
                rect.Engine.Log.Error($"Cells of '{rect.Name}': the template '{template.Name}' could not be copied; {children.Count - 1} of {cellsCount} cells exist.");
                break;
            }

            children.Add(cell);
        }

        for (var i = 1; i < children.Count; i++)
        {
            children[i].SceneObject.SetActive(i <= cellsCount);
        }

        if (template.SceneObject.ActiveSelf)
        {
            template.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// A copy of <paramref name="source"/> under <paramref name="rect"/>, placed and turned as the source, and active;
    /// null when there is nothing to copy. A copy that is not a rectangle element is destroyed again.
    /// </summary>
    public static SceneObject? AddChild(RectTransform rect, SceneObject? source)
    {
        if (source == null || source.IsDestroyed || source.SourceTemplate == null)
        {
            return null;
        }

        var copy = source.SourceTemplate.Instantiate(rect.Engine, rect.SceneObject);
        if (copy.GetComponent<RectTransform>() is not { } copied)
        {
            rect.Engine.DestroyImmediate(copy);
            return copy;
        }

        var from = source.GetComponent<RectTransform>();
        if (from != null)
        {
            copied.AnchorMin = from.AnchorMin;
            copied.AnchorMax = from.AnchorMax;
            copied.Pivot = from.Pivot;
            copied.SizeDelta = from.SizeDelta;
            copied.AnchoredPosition = from.AnchoredPosition;
        }

        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Transform.LocalEulerAngles = source.Transform.LocalEulerAngles;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Moves the pivot without moving the rectangle on screen.</summary>
    public static void SetPivot(RectTransform? rect, Vector2 pivot)
    {
        if (rect == null)
        {
            return;
        }

        var size = rect.Size;
        var delta = rect.Pivot - pivot;
        rect.Pivot = pivot;
        rect.AnchoredPosition -= size * delta;
    }

    /// <summary>Sets the anchors (x and y of the given values) keeping the rectangle's place and size on screen.</summary>
    public static void SetAnchor(RectTransform rect, Vector3 anchorMin, Vector3 anchorMax)
    {
        var localPosition = rect.LocalPosition;
        var size = rect.Size;
        rect.AnchorMin = new Vector2(anchorMin.X, anchorMin.Y);
        rect.AnchorMax = new Vector2(anchorMax.X, anchorMax.Y);
        var parentSize = rect.ParentRect?.Size ?? Vector2.Zero;
        rect.SizeDelta = size - ((rect.AnchorMax - rect.AnchorMin) * parentSize);
        rect.LocalPosition = localPosition;
    }
}
