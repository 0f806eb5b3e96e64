using Zarvo.Platform.Animation;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Panels.Results;

/// <summary>Lights or darkens the star element as its state machine enters a state.</summary>
internal sealed class StarStateBehaviour : AnimatorStateBehaviour
{
    private readonly bool m_lit;

    public StarStateBehaviour(bool lit)
    {
        m_lit = lit;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        if (animator.SceneObject.GetComponent<UIStarElement>() is { } star)
        {
            star.IsActive = m_lit;
        }
    }
}
