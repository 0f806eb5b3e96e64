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

    private bool m_isNeedHitAnim = true;
    private Animator? m_animationMachine;

    /// <summary>The state machine it drives.</summary>
    internal void Configure(Animator? animationMachine) => m_animationMachine = animationMachine;

    /// <summary>Whether a hit plays its animation.</summary>
    internal void SetHitAnimation(bool on) => m_isNeedHitAnim = on;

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
