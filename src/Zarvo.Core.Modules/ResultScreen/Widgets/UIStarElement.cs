using System.Collections;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Routines;

namespace Zarvo.ResultScreen.Widgets;

/// <summary>One star of the stars widget: lit with or without its animation, after a delay of game time.</summary>
public class UIStarElement : ViewElement
{
    public static readonly int ShowId = Animator.StringToHash("show");
    public static readonly int HideForceId = Animator.StringToHash("hideForce");
    public static readonly int ShowForceId = Animator.StringToHash("showForce");

    /// <summary>Frames a triggered graph runs before it may sleep.</summary>
    private const int SettleFrames = 3;

    private Routine? m_delayedShow;
    private int m_settleFrames;

    /// <summary>The star's state machine (authored); it keeps its state while the star is disabled.</summary>
    public Animator? StarAnimator { get; set; }

    public void ShowForce() => Trigger(ShowForceId);

    public void HideForce() => Trigger(HideForceId);

    public void Show(float delay)
    {
        StopRoutine(m_delayedShow);
        m_delayedShow = null;
        if (delay <= 0f)
        {
            Trigger(ShowId);
            return;
        }

        m_delayedShow = StartRoutine(ShowLater(delay));
    }

    private IEnumerator ShowLater(float delay)
    {
        yield return new WaitForSeconds(delay);
        m_delayedShow = null;
        Trigger(ShowId);
    }

    /// <summary>A star's graph rests in its state: after a trigger it runs a few frames, then sleeps until the next one.</summary>
    protected override void LateUpdate()
    {
        if (StarAnimator is not { IsDestroyed: false, Enabled: true } animator)
        {
            return;
        }

        if (m_settleFrames > 0)
        {
            m_settleFrames--;
            return;
        }

        if (!animator.IsInTransition(0))
        {
            animator.Enabled = false;
        }
    }

    private void Trigger(int id)
    {
        if (StarAnimator is { IsDestroyed: false } animator)
        {
            animator.Enabled = true;
            animator.SetTrigger(id);
            m_settleFrames = SettleFrames;
        }
    }
}
