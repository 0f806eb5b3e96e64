using Zarvo.Core.Modules.ReworkModules;

namespace Zarvo.Core.UI;

/// <summary>A panel shown by a module with arguments, reading the module's current arguments.</summary>
public abstract class UiPanelWithArgs<TUiPanelData, TModule, TModuleArgs> : ModuleUiPanel<TUiPanelData, TModule>
    where TUiPanelData : ModuleWithArgsUiPanelData<TModule, TModuleArgs>
    where TModule : ModuleWithArgs<TModuleArgs>
    where TModuleArgs : BaseModule.AbstractArgs
{
    protected TModuleArgs? Args => Data?.Args;
}
