using Zarvo.Core.UI.Animation;
using Zarvo.Platform.Animation;

namespace Zarvo.Panels;

/// <summary>
/// Drives a <see cref="PanelMotionTarget"/> from the state's progress: from the visibility it had when the state was
/// entered to <c>end</c>. A state without length (the two resting states) sets <c>end</c> at once.
/// </summary>
internal sealed class PanelMotionBehaviour : AnimatorStateBehaviour
{
    private readonly PanelMotion m_motion;
    private readonly float m_end;
    private PanelMotionTarget? m_target;
    private float m_from;

    public PanelMotionBehaviour(PanelMotion motion, float end)
    {
        m_motion = motion;
        m_end = end;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        m_target ??= animator.GetComponent<PanelMotionTarget>();
        if (m_target == null)
        {
            return;
        }

        m_from = m_target.Visibility;
        Write(animator, state.Length <= 0f ? 1f : 0f);
    }

    /// <summary>A resting state was set on entry; only the moving ones write every frame.</summary>
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        if (state.Length > 0f)
        {
            Write(animator, Math.Clamp(state.NormalizedTime, 0f, 1f));
        }
    }

    private void Write(Animator animator, float progress)
    {
        if (m_target == null)
        {
            return;
        }

        var visibility = m_from + ((m_end - m_from) * progress);
        m_target.Apply(
            m_motion,
            visibility,
            (MoveHorizontalAlign)animator.GetInteger(UIPanelAnimator.HorizontalAlignParameter),
            (MoveVerticalAlign)animator.GetInteger(UIPanelAnimator.VerticalAlignParameter),
            animator.GetBool(UIPanelAnimator.UseScaleParameter));
    }
}
