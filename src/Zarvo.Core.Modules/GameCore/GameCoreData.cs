namespace Zarvo.GameCore;

/// <summary>The game-core model's stored record; it has no fields yet.</summary>
public sealed class GameCoreData
{
}
