using Modules.Core.Modules.Scripts.Model.GameData;
using Zarvo.Ads;
using Zarvo.GameCore.States;
using Zarvo.Platform.Injection;

namespace Zarvo.Game.GameCore;

/// <summary>The game's level complete: on the way back to the menu, the game data is saved and the "after_result_screen" interstitial shown.</summary>
public sealed class CustomLevelCompleteState : LevelCompleteState
{
    [Inject]
    private readonly IAds m_ads = null!;
    [Inject]
    private readonly GameDataModel m_gameData = null!;
    [Inject(Optional = true)]
    private readonly ShowInterstitialCommand.Factory? m_interstitialWait = null;
    private LevelEndExit? m_exit;

    public IAds Ads => m_ads;

    // Made on first use: the injected services are there by then.
    private LevelEndExit Exit => m_exit ??= new LevelEndExit(this, m_ads, m_interstitialWait, Log, GameEvents.AfterResultScreen, () => FlowMachine.SetTrigger(Zarvo.GameCore.GameState.ToMenu));

    protected override void OnEnter()
    {
        Exit.Reset();
        base.OnEnter();
    }

    protected override void OnReturnToMenu()
    {
        // One way out per level end, whoever asks twice.
        if (Exit.TryLeave())
        {
            m_gameData.Save();
            Exit.LeaveAfterInterstitial();
        }
    }
}
