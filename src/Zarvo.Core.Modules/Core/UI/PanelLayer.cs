using System.Globalization;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI;

/// <summary>One sorting layer of the UI: a canvas with a fixed sorting order holding every panel of that order.</summary>
public sealed class PanelLayer : Component
{
    private readonly List<UIPanel> m_panels = new();
    private Canvas? m_canvas;
    private CanvasScaler? m_scaler;

    /// <summary>The layer's canvas; the one on its own object unless set by the template.</summary>
    public Canvas Canvas
    {
        get => m_canvas ??= GetComponent<Canvas>() ?? throw new InvalidOperationException($"Layer '{Name}' has no canvas.");
        set => m_canvas = value;
    }

    public CanvasScaler? Scaler
    {
        get => m_scaler ??= GetComponent<CanvasScaler>();
        set => m_scaler = value;
    }

    public int LayerOrder => Canvas.SortingOrder;

    public bool HasPanel => m_panels.Count > 0;

    public IReadOnlyList<UIPanel> Panels => m_panels;

    /// <summary>Names the object "{name}_{order}", sorts the canvas at <paramref name="order"/> and activates the layer.</summary>
    public void SetLayer(int order)
    {
        SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", SceneObject.Name, order);
        Canvas.SortingOrder = order;
        SceneObject.SetActive(true);
    }

    public void AddPanel(UIPanel panel) => m_panels.Add(panel);

    public void RemovePanel(UIPanel panel) => m_panels.Remove(panel);
}
