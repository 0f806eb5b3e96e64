namespace Zarvo.Ads.Simulator;

/// <summary>How a simulated rewarded video ends.</summary>
public enum AdsRewardCase
{
    /// <summary>Every request fails with "-1".</summary>
    None = 0,

    /// <summary>The video plays to its end and pays.</summary>
    RewardWatched = 1,

    /// <summary>The player closes the video: the closed callback only.</summary>
    CloseReward = 2,

    /// <summary>No video is available: the show fails at once.</summary>
    NoInternet = 3,
}
