using System.Numerics;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Content;

/// <summary>
/// Moves a HUD element to another place while the window is wider than tall: the fighters stand in the middle
/// column of a landscape view, so what sits across the top in portrait goes to a top corner there.
/// </summary>
internal sealed class LandscapePlacement : Component
{
    private RectTransform? m_rect;
    private (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, Vector2 Size) m_portrait;
    private bool? m_landscape;

    public Vector2 Anchor { get; set; } = new(0f, 1f);

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    public bool IsLandscape => m_landscape == true;

    /// <summary>At start, not at wake: the builder sets the landscape place after adding the component.</summary>
    protected override void Start()
    {
        m_rect = RectTransform.Of(SceneObject);
        m_portrait = (m_rect.AnchorMin, m_rect.AnchorMax, m_rect.Pivot, m_rect.AnchoredPosition, m_rect.SizeDelta);
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        var landscape = Engine.Screen.Width > Engine.Screen.Height;
        if (landscape == m_landscape || m_rect == null)
        {
            return;
        }

        m_landscape = landscape;
        if (landscape)
        {
            m_rect.AnchorMin = Anchor;
            m_rect.AnchorMax = Anchor;
            m_rect.Pivot = Anchor;
            m_rect.AnchoredPosition = Position;
            m_rect.SizeDelta = Size;
        }
        else
        {
            (m_rect.AnchorMin, m_rect.AnchorMax, m_rect.Pivot, m_rect.AnchoredPosition, m_rect.SizeDelta) = m_portrait;
        }
    }
}
