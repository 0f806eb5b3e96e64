using Zarvo.Ads;
using Zarvo.GameCore.States;
using Zarvo.Platform.Injection;

namespace Zarvo.GameCore;

/// <summary>The game's level fail: a replay first shows the "after_result_screen_replay" interstitial; the level counts the attempt when play begins.</summary>
public sealed class CustomLevelFailState : LevelFailState
{
    [Inject]
    private readonly IAds m_ads = null!;
    [Inject(Optional = true)]
    private readonly ShowInterstitialCommand.Factory? m_interstitialWait = null;
    private bool m_leaving;

    public IAds Ads => m_ads;

    protected override void OnEnter()
    {
        m_leaving = false;
        base.OnEnter();
    }

    protected override void OnLevelRestart()
    {
        if (m_leaving)
        {
            return;
        }

        m_leaving = true;
        NextLevel();
    }

    /// <summary>A replay asked for first wins over the way back to the menu (one way out per level end).</summary>
    protected override void OnReturnToMenu()
    {
        if (m_leaving)
        {
            return;
        }

        m_leaving = true;
        base.OnReturnToMenu();
    }

    private void NextLevel() => LevelEndInterstitial.Show(m_ads, m_interstitialWait, GameEvents.AfterResultScreenReplay, Log, InterstitialFinished);

    private void InterstitialFinished()
    {
        if (IsOnState)
        {
            FlowMachine.SetTrigger(Zarvo.GameCore.GameState.OnLevelRestart);
        }
    }
}
