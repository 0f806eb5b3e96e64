// The namespace is that of its model, whose stored key fixes it ("Modules.Core.Modules.Scripts.Model.GameData.GameDataModel").
namespace Modules.Core.Modules.Scripts.Model.GameData;

/// <summary>The game data model's stored record; it has no fields, so a save stores an empty record.</summary>
public sealed class GameData
{
}
