using Zarvo.Core.Modules.ReworkModules;

namespace Zarvo.Core.UI;

/// <summary>A panel shown by a module with arguments, with the standard data.</summary>
public abstract class UiPanelWithArgs<TModule, TModuleArgs> : UiPanelWithArgs<ModuleWithArgsUiPanelData<TModule, TModuleArgs>, TModule, TModuleArgs>
    where TModule : ModuleWithArgs<TModuleArgs>
    where TModuleArgs : BaseModule.AbstractArgs
{
}
