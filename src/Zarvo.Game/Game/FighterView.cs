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

    /// <summary>For the next fight on the same fighter: no action held, every layer from its first state.</summary>
    internal void ResetForFight()
    {
        m_isNeedHitAnim = true;
        if (m_animationMachine?.Graph is not { } graph)
        {
            return;
        }

        IsSummon = false;
        IsBlock = false;
        m_animationMachine.ResetTrigger(HitTrigger);
        m_animationMachine.ResetTrigger(PushLeftTrigger);
        m_animationMachine.ResetTrigger(PushRightTrigger);

        // Played, not rebuilt: a rebuilt animator would bind the pose the last fight left as its rest pose.
        for (var i = 0; i < graph.Layers.Count; i++)
        {
            var layer = graph.Layers[i];
            m_animationMachine.Play(layer.DefaultState ?? layer.States[0].Name, i);
        }
    }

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
