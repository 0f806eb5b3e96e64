/*
 * Passes a fighter's actions to an Animator as bools, which hold until set back, and one-shot
 * triggers. No copy of the bools is kept, so reads ask the animator; without one, writes are
 * dropped and reads give false.
 */
using Zarvo.Platform.Animation;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>Turns the fighter's actions into parameters of its animation state machine.</summary>
public sealed class FighterView : Component
{
    internal const string HitTrigger = "Hit";
    internal const string SummonBool = "Summon";
    internal const string BlockBool = "Block";
    internal const string PushLeftTrigger = "PushLeft";
    internal const string PushRightTrigger = "PushRight";

    /// <summary>
    /// Fighter calls Hit on every Hp assignment, even the one in its Awake; false keeps all of them
    /// from setting the trigger.
    /// </summary>
    internal bool m_isNeedHitAnim = true;
    internal Animator? m_animationMachine;

    public bool IsSummon
    {
        get => m_animationMachine?.GetBool(SummonBool) ?? false;
        set => m_animationMachine?.SetBool(SummonBool, value);
    }

    public bool IsBlock
    {
        get => m_animationMachine?.GetBool(BlockBool) ?? false;
        set => m_animationMachine?.SetBool(BlockBool, value);
    }

    public void Hit()
    {
        if (m_isNeedHitAnim)
        {
            m_animationMachine?.SetTrigger(HitTrigger);
        }
    }

    public void PushLeft() => m_animationMachine?.SetTrigger(PushLeftTrigger);

    public void PushRight() => m_animationMachine?.SetTrigger(PushRightTrigger);
}
