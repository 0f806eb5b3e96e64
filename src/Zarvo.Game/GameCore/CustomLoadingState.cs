using Zarvo.Ads;
using Zarvo.GameCore.States;
using Zarvo.Platform.Injection;

namespace Zarvo.Game.GameCore;

/// <summary>The game's loading: a fresh interstitial cool-down first, so no ad comes right after the boot.</summary>
public sealed class CustomLoadingState : LoadingState
{
    [Inject]
    private readonly IAds m_ads = null!;

    public IAds Ads => m_ads;

    protected override void OnEnter()
    {
        m_ads.ClearInterstitialTimer();
        base.OnEnter();
    }
}
