/*
 * Completes with true after hiding the overlay; if WaitLoading calls back at once, the operation
 * finishes inside Start, so listeners must be attached before it.
 */
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>Hides the loading overlay once it may be hidden.</summary>
public class HideLoadingOperation : Operation
{
    private readonly IModulePanels m_uiManager;

    public HideLoadingOperation(IModulePanels uiManager)
    {
        m_uiManager = uiManager;
    }

    protected override void Start() => m_uiManager.WaitLoading(() =>
    {
        m_uiManager.HideLoading();
        OnCompleted(true);
    });

    public sealed class Factory : PlaceholderFactory<HideLoadingOperation>
    {
    }
}
