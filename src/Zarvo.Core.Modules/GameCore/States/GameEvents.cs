namespace Zarvo.GameCore.States;

/// <summary>Analytics event and parameter names, interstitial placements and module names of the session flow.</summary>
public static class GameEvents
{
    public const string CompleteLoad = "game_complete_load";
    public const string StartLevel = "game_start_level";
    public const string CompleteLevel = "game_complete_level";
    public const string FailLevel = "game_fail_level";
    public const string AttemptsCount = "attempts_count";
    public const string AfterResultScreen = "after_result_screen";
    public const string AfterResultScreenReplay = "after_result_screen_replay";
    public const string ResultScreenModule = "ResultScreenModule";
}
