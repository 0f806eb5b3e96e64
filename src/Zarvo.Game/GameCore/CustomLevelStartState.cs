using Zarvo.GameCore.States;

namespace Zarvo.Game.GameCore;

/// <summary>The game's level start: the attempt and "game_start_level" come from the level once the player taps to begin.</summary>
public sealed class CustomLevelStartState : LevelStartState
{
    protected override void CountAttempt()
    {
    }

    protected override void SetLevelParams() => SetCounters();
}
