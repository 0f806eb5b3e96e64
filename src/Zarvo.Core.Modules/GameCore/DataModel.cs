using Newtonsoft.Json;
using Zarvo.Storage;

// The namespace and class name are fixed by the stored record's key ("Zarvo.GameCore.Main.DataModel").
namespace Zarvo.GameCore.Main;

/// <summary>The game-core data model: an empty stored record, and the session bag (not stored) for the whole run.</summary>
[FormerSaveKey("Zarvo.GameCore.GameCoreDataModel")]
public sealed class DataModel : DataModel<GameCoreData>
{
    [JsonIgnore]
    public SessionArgs LastSessionData { get; } = new();
}
