// The namespace is fixed by the stored record's key ("Zarvo.ResultScreen.DataModel.ResultScreenData").
namespace Zarvo.ResultScreen.DataModel;

public class ResultScreenDataModel
{
    /// <summary>How many multiplier offers in a row the player has declined; a rewarded acceptance puts it back to 0.</summary>
    public int ProfitMultiplierTryIndex { get; set; }
}
