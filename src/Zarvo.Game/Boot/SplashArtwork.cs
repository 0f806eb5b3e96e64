using System.Numerics;
using Zarvo.Core.Modules.Loading;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Boot;

/// <summary>
/// Our maker's mark: two stones rise, tilt together and the name fades in, then all of it fades out. Driven by the
/// splash animation's "show" state, so it plays at whatever speed the splash screen sets.
/// </summary>
internal sealed class SplashArtwork : Component
{
    /// <summary>Where the ground line runs, from the screen's middle; the stones' field starts there.</summary>
    public const float GroundY = -160f;

    private Animator? m_animator;
    private CanvasGroup? m_group;
    private RectTransform? m_leftStone;
    private RectTransform? m_rightStone;
    private CanvasGroup? m_name;

    /// <summary>The splash's state machine it follows and the parts it moves: the picture, the two stones and the name.</summary>
    internal void Configure(Animator? animator, CanvasGroup? group, RectTransform? leftStone, RectTransform? rightStone, CanvasGroup? name)
    {
        m_animator = animator;
        m_group = group;
        m_leftStone = leftStone;
        m_rightStone = rightStone;
        m_name = name;
    }

    protected override void LateUpdate()
    {
        if (m_animator == null || m_group == null)
        {
            return;
        }

        var info = m_animator.GetCurrentStateInfo(0);
        var t = info.IsName(SplashScreenController.DefaultState) ? 0f : Math.Clamp(info.NormalizedTime, 0f, 1f);

        // In over the first fifth, hold, out over the last fifth.
        m_group.Alpha = Math.Clamp(Math.Min(t / 0.2f, (1f - t) / 0.2f), 0f, 1f);
        var rise = Ease(Math.Clamp(t / 0.45f, 0f, 1f));
        var lean = Ease(Math.Clamp((t - 0.3f) / 0.3f, 0f, 1f));
        Place(m_leftStone, -70f, rise, lean * 12f);
        Place(m_rightStone, 70f, rise, -lean * 12f);
        if (m_name != null)
        {
            m_name.Alpha = Ease(Math.Clamp((t - 0.4f) / 0.25f, 0f, 1f));
        }
    }

    private static void Place(RectTransform? stone, float x, float rise, float degrees)
    {
        if (stone == null)
        {
            return;
        }

        // From just under the ground line (masked) to standing on it.
        var height = stone.SizeDelta.Y;
        stone.AnchoredPosition = new Vector2(x, -(height * 0.5f) + (rise * height));
        stone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    private static float Ease(float x) => 1f - ((1f - x) * (1f - x) * (1f - x));
}
