using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>
/// Raises <see cref="OnClick"/> when pressed and released over it (over its own graphics or its children's).
/// It reacts only while <see cref="Interactable"/>, enabled, active, and every canvas group above lets it.
/// While the pointer is over it, it tints its <see cref="TargetGraphic"/> with <see cref="HoverTint"/>; while held, with
/// <see cref="PressedTint"/>, and moves it by <see cref="PressedOffset"/> (a face pushed in).
/// </summary>
public sealed class Button : Component, IPointerHandler, IPointerHoverHandler
{
    private Color m_restColor;
    private bool m_pressed;
    private bool m_hovered;
    private bool m_tinted;
    private RectTransform? m_shifted;
    private System.Numerics.Vector2 m_restPosition;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted while held; the image on the button's own object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>How far the target moves while held, in its parent's units (y up); zero leaves it in place.</summary>
    public System.Numerics.Vector2 PressedOffset { get; set; }

    /// <summary>White leaves a hovered button as it is.</summary>
    public Color HoverTint { get; set; } = Color.White;

    public bool IsPressed => m_pressed;

    public bool IsHovered => m_hovered;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.StateOf(SceneObject).Interactable;

    /// <summary>Clicks from code, under the same conditions as the pointer.</summary>
    public bool Click()
    {
        if (!IsInteractable())
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable() || m_pressed)
        {
            return;
        }

        m_pressed = true;
        Tint();
        Shift();
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public void OnPointerClick(PointerEvent e) => Click();

    public void OnPointerEnter()
    {
        m_hovered = true;
        Tint();
    }

    public void OnPointerExit()
    {
        m_hovered = false;
        Tint();
    }

    protected override void Awake() => RectTransform.Of(SceneObject);

    protected override void OnDisable()
    {
        m_hovered = false;
        Release();
    }

    private void Release()
    {
        if (!m_pressed)
        {
            return;
        }

        m_pressed = false;
        Tint();
        Shift();
    }

    /// <summary>Moves the target by <see cref="PressedOffset"/> while held and back to where it was on release.</summary>
    private void Shift()
    {
        if (m_pressed)
        {
            if (PressedOffset != System.Numerics.Vector2.Zero && m_shifted == null && Target()?.SceneObjectOrNull is { } target && target != SceneObjectOrNull)
            {
                m_shifted = RectTransform.Of(target);
                m_restPosition = m_shifted.AnchoredPosition;
                m_shifted.AnchoredPosition = m_restPosition + PressedOffset;
            }
        }
        else if (m_shifted != null)
        {
            m_shifted.AnchoredPosition = m_restPosition;
            m_shifted = null;
        }
    }

    /// <summary>Colours the target from its rest colour, kept while any tint is on, by the strongest state.</summary>
    private void Tint()
    {
        var g = Target();
        if (g == null)
        {
            return;
        }

        var hover = m_hovered && IsInteractable();
        if (!m_tinted)
        {
            if (!m_pressed && !hover)
            {
                return;
            }

            m_restColor = g.Color;
            m_tinted = true;
        }

        if (m_pressed)
        {
            g.Color = m_restColor * PressedTint;
        }
        else if (hover)
        {
            g.Color = m_restColor * HoverTint;
        }
        else
        {
            g.Color = m_restColor;
            m_tinted = false;
        }
    }

    private Graphic? Target() => TargetGraphic ?? SceneObjectOrNull?.GetComponent<Graphic>();
}
