using Newtonsoft.Json;
using Zarvo.Storage;

namespace Zarvo.GameCore;

/// <summary>The game-core data model: an empty stored record, and the session bag (not stored) for the whole run.</summary>
public sealed class GameCoreDataModel : DataModel<GameCoreData>
{
    [JsonIgnore]
    public SessionArgs LastSessionData { get; } = new();
}
