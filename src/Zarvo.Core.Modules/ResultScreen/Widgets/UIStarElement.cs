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

    private Routine? m_delayedShow;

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

    private void Trigger(int id)
    {
        if (StarAnimator is { IsDestroyed: false } animator)
        {
            animator.SetTrigger(id);
        }
    }
}
