namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>What a module's start panel is handed: the module it belongs to.</summary>
public class ModuleUiPanelData<TModule> : UI.UIPanelData
    where TModule : Module
{
    public ModuleUiPanelData(TModule module)
    {
        Module = module;
    }

    public TModule Module { get; }
}
