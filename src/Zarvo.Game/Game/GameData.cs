namespace Zarvo.Game;

/// <summary>The game data model's stored record; it has no fields, so a save stores an empty record.</summary>
public sealed class GameData
{
}
