using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Sandbox;

/// <summary>
/// A line of help on the controls at the start of the first fight. It fades out once the player first
/// touches the screen, or after a few seconds untouched, and then stays away.
/// </summary>
internal sealed class ControlsHint : Component
{
    internal const string Term = "duel_controls_hint";
    internal const string Text = "Hold still: summon · Let go or swipe down: throw\nSwipe up: block · Swipe sideways: dodge\nOr keys: Space, Up, Left / Right";
    internal const float ShowSeconds = 6f;
    internal const float FadeSeconds = 0.6f;

    private CanvasGroup? m_group;
    private float m_shown;
    private float m_fade = -1f;

    /// <summary>The group whose alpha the hint fades.</summary>
    public void FadeWith(CanvasGroup group) => m_group = group;

    public bool IsFading => m_fade >= 0f;

    protected override void Update()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        if (!IsFading)
        {
            m_shown += dt;
            if (Engine.Input.PointerPressedThisFrame || m_shown >= ShowSeconds)
            {
                m_fade = 0f;
            }

            return;
        }

        m_fade += dt;
        var alpha = 1f - (m_fade / FadeSeconds);
        if (m_group != null)
        {
            m_group.Alpha = alpha;
        }

        if (alpha <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }
}
