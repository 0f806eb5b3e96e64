namespace Zarvo.GameCore;

/// <summary>Trigger and integer parameter names of the flow state machine.</summary>
public static class GameState
{
    public const string OnNext = "OnNext";

    /// <summary>Holds "OnMenu": the graph's trigger is named after where it leads from the level end.</summary>
    public const string ToMenu = "OnMenu";

    public const string OnLevelFail = "OnLevelFail";

    public const string OnLevelRestart = "OnLevelRestart";

    public const string OnLevelComplete = "OnLevelComplete";

    public static class Parameters
    {
        public const string Restarts = "restarts";

        public const string SubLevels = "sublevels";
    }
}
