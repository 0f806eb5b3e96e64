using Zarvo.Core.Modules.ReworkModules;

namespace Zarvo.Core.UI;

/// <summary>A panel shown by a module, with typed access to it.</summary>
public abstract class ModuleUiPanel<TUiPanelData, TModule> : UiPanel<TUiPanelData>
    where TUiPanelData : ModuleUiPanelData<TModule>
    where TModule : Module
{
    protected TModule? Module => Data?.Module;
}
