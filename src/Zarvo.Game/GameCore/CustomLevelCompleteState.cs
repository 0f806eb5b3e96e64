using Zarvo.Ads;
using Zarvo.Game;
using Zarvo.GameCore.States;
using Zarvo.Platform.Injection;

namespace Zarvo.GameCore;

/// <summary>The game's level complete: on the way back to the menu, the game data is saved and the "after_result_screen" interstitial shown.</summary>
public sealed class CustomLevelCompleteState : LevelCompleteState
{
    [Inject]
    private readonly IAds m_ads = null!;
    [Inject]
    private readonly GameDataModel m_gameData = null!;
    [Inject(Optional = true)]
    private readonly ShowInterstitialCommand.Factory? m_interstitialWait = null;
    private bool m_leaving;

    public IAds Ads => m_ads;

    protected override void OnEnter()
    {
        m_leaving = false;
        base.OnEnter();
    }

    protected override void OnReturnToMenu()
    {
        // One way out per level end, whoever asks twice.
        if (m_leaving)
        {
            return;
        }

        m_leaving = true;
        m_gameData.Save();
        NextLevel();
    }

    private void NextLevel() => LevelEndInterstitial.Show(m_ads, m_interstitialWait, GameEvents.AfterResultScreen, Log, InterstitialFinished);

    private void InterstitialFinished()
    {
        if (IsOnState)
        {
            FlowMachine.SetTrigger(Zarvo.GameCore.GameState.ToMenu);
        }
    }
}
