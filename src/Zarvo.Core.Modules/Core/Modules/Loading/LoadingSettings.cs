namespace Zarvo.Core.Modules.Loading;

/// <summary>The boot's look, as authored in the game's settings: whether the maker's screens show, how long the splash runs, how fast the bar eases.</summary>
public sealed class LoadingSettings
{
    public bool UseVantrelLoadings { get; set; } = true;

    public float SplashScreenTime { get; set; } = 2.5f;

    public float LoadingSpeed { get; set; } = 0.5f;

    public bool UsePercents { get; set; } = true;
}
