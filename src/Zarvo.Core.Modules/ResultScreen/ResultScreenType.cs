/*
 * Selects the branch in which ResultScreenModuleUi.ShowNextScreen plays an item.
 */
namespace Zarvo.ResultScreen;

public enum ResultScreenType
{
    /// <summary>
    /// The value of an item without a type; OnShow leaves it out.
    /// </summary>
    Undefined = 0,
    Result = 1,
    Module = 2,
    UiPanel = 3,
}
