using System.Numerics;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// The element a panel animation graph moves. Its <see cref="Visibility"/> runs from 0 (gone) to 1 (at rest) and is
/// turned into alpha, offset and scale by the motion; a reversed transition starts from wherever it is.
/// </summary>
internal sealed class PanelMotionTarget : Component
{
    private Vector2 m_rest;
    private bool m_restKnown;

    public CanvasGroup? Group { get; private set; }

    public float Visibility { get; private set; }

    public void Apply(PanelMotion motion, float visibility, MoveHorizontalAlign horizontal, MoveVerticalAlign vertical, bool useScale)
    {
        Visibility = Math.Clamp(visibility, 0f, 1f);
        var rect = RectTransform.Of(SceneObject);
        if (!m_restKnown)
        {
            m_rest = rect.AnchoredPosition;
            m_restKnown = true;
        }

        Group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        var v = Visibility;
        var scale = 1f;
        var offset = Vector2.Zero;
        switch (motion)
        {
            case PanelMotion.Fade:
                Group.Alpha = v;
                scale = useScale ? 0.92f + (0.08f * Easing.Evaluate(Ease.OutCubic, v)) : 1f;
                break;
            case PanelMotion.Slide:
                Group.Alpha = Math.Min(1f, v * 1.5f);
                offset = SlideOffset(rect, horizontal, vertical) * (1f - Easing.Evaluate(Ease.OutCubic, v));
                scale = useScale ? 0.85f + (0.15f * v) : 1f;
                break;
            case PanelMotion.Pop:
                Group.Alpha = Math.Min(1f, v * 2f);
                scale = 0.6f + (0.4f * Easing.Evaluate(Ease.OutBack, v));
                break;
        }

        rect.AnchoredPosition = m_rest + offset;
        Transform.LocalScale = new Vector3(scale, scale, 1f);

        // Nothing on its way out or not yet in takes a click meant for what is under it.
        Group.BlocksRaycasts = v >= 0.999f;
    }

    /// <summary>Far enough to leave the parent (the screen, for a panel) on the named side.</summary>
    private static Vector2 SlideOffset(RectTransform rect, MoveHorizontalAlign horizontal, MoveVerticalAlign vertical)
    {
        var area = rect.ParentRect?.Size ?? new Vector2(540, 960);
        var x = horizontal switch
        {
            MoveHorizontalAlign.Left => -area.X,
            MoveHorizontalAlign.Right => area.X,
            _ => 0f,
        };
        var y = vertical switch
        {
            MoveVerticalAlign.Top => area.Y * 0.5f,
            MoveVerticalAlign.Bottom => -area.Y * 0.5f,
            _ => 0f,
        };
        return new Vector2(x, y);
    }
}
