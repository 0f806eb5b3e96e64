using Zarvo.Storage;

// The namespace is fixed by the stored record's key ("Zarvo.ResultScreen.DataModel.ResultScreenData").
namespace Zarvo.ResultScreen.DataModel;

public class ResultScreenData : DataModel<ResultScreenDataModel>
{
    public int ProfitMultiplierTryIndex
    {
        get => Data.ProfitMultiplierTryIndex;
        set => Data.ProfitMultiplierTryIndex = Math.Max(0, value);
    }
}
