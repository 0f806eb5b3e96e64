using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>
/// Raises <see cref="OnClick"/> when pressed and released over it (over its own graphics or its children's).
/// It reacts only while <see cref="Interactable"/>, enabled, active, and every canvas group above lets it.
/// While held it tints its <see cref="TargetGraphic"/> with <see cref="PressedTint"/>.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    private Color m_restColor;
    private bool m_pressed;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted while held; the image on the button's own object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public bool IsPressed => m_pressed;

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
        var g = Target();
        if (g != null)
        {
            m_restColor = g.Color;
            g.Color = m_restColor * PressedTint;
        }
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public void OnPointerClick(PointerEvent e) => Click();

    protected override void Awake() => RectTransform.Of(SceneObject);

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!m_pressed)
        {
            return;
        }

        m_pressed = false;
        var g = Target();
        if (g != null)
        {
            g.Color = m_restColor;
        }
    }

    private Graphic? Target() => TargetGraphic ?? SceneObjectOrNull?.GetComponent<Graphic>();
}
