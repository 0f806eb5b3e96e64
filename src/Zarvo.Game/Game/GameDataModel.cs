using Newtonsoft.Json;
using Zarvo.Storage;

namespace Zarvo.Game;

/// <summary>Carries the last fight's result to the result screen's widget; the flag lives in memory only.</summary>
public sealed class GameDataModel : DataModel<GameData>, IAutoBindDataModel
{
    [JsonIgnore]
    public bool IsWin { get; set; }
}
