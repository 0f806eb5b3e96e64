namespace Zarvo.Platform.Animation;

/// <summary>
/// A state object: told when its state is entered, once per evaluation while it stays current (not in the evaluation
/// that entered it), and when it is left. When a layer changes state, the old state's exit comes before the new
/// state's enter. Parameters changed here take effect at the next evaluation.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
    }
}
