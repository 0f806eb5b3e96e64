namespace Zarvo.Ads.Simulator;

/// <summary>Where the simulator shows the player that an ad would be on screen (the window's ad cards).</summary>
public interface ISimulatedAdScreen
{
    /// <summary>An interstitial card; the game goes on beneath it, the player closes it.</summary>
    void ShowInterstitial(string placement);

    /// <summary>A rewarded-video card, shown while <see cref="SimulatedRewardedVideo.IsRunning"/>.</summary>
    void ShowRewardedVideo(SimulatedRewardedVideo video);
}
