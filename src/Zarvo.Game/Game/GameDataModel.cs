using Newtonsoft.Json;
using Zarvo.Storage;

// The namespace is fixed by the stored record's key ("Modules.Core.Modules.Scripts.Model.GameData.GameDataModel").
namespace Modules.Core.Modules.Scripts.Model.GameData;

/// <summary>Carries the last fight's result to the result screen's widget; the flag lives in memory only.</summary>
[FormerSaveKey("Zarvo.Game.GameDataModel")]
public sealed class GameDataModel : DataModel<GameData>, IAutoBindDataModel
{
    [JsonIgnore]
    public bool IsWin { get; set; }
}
