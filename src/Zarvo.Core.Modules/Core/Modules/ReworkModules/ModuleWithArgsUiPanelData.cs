namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>What a module with arguments hands its panel: the module, and its arguments read afresh at each access.</summary>
public class ModuleWithArgsUiPanelData<TModule, TModuleArgs> : ModuleUiPanelData<TModule>
    where TModule : ModuleWithArgs<TModuleArgs>
    where TModuleArgs : BaseModule.AbstractArgs
{
    public ModuleWithArgsUiPanelData(TModule module)
        : base(module)
    {
    }

    public TModuleArgs? Args => Module.Args;
}
