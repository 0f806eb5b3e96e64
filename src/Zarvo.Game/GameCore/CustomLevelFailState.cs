using Zarvo.Ads;
using Zarvo.GameCore.States;
using Zarvo.Platform.Injection;

namespace Zarvo.Game.GameCore;

/// <summary>The game's level fail: a replay first shows the "after_result_screen_replay" interstitial; the level counts the attempt when play begins.</summary>
public sealed class CustomLevelFailState : LevelFailState
{
    [Inject]
    private readonly IAds m_ads = null!;
    [Inject(Optional = true)]
    private readonly ShowInterstitialCommand.Factory? m_interstitialWait = null;
    private LevelEndExit? m_exit;

    public IAds Ads => m_ads;

    // Made on first use: the injected services are there by then.
    private LevelEndExit Exit => m_exit ??= new LevelEndExit(this, m_ads, m_interstitialWait, Log, GameEvents.AfterResultScreenReplay, () => FlowMachine.SetTrigger(Zarvo.GameCore.GameState.OnLevelRestart));

    protected override void OnEnter()
    {
        Exit.Reset();
        base.OnEnter();
    }

    protected override void OnLevelRestart()
    {
        if (Exit.TryLeave())
        {
            Exit.LeaveAfterInterstitial();
        }
    }

    /// <summary>A replay asked for first wins over the way back to the menu (one way out per level end).</summary>
    protected override void OnReturnToMenu()
    {
        if (Exit.TryLeave())
        {
            base.OnReturnToMenu();
        }
    }
}
