/*
 * Reads the module's show arguments afresh at each access, so they are null once it hides.
 */
namespace Zarvo.Core.Modules.ReworkModules;

public abstract class ModuleUiWithArgs<TModule, TShowArgs> : ModuleUi<TModule>
    where TModule : ModuleWithArgs<TShowArgs>
    where TShowArgs : BaseModule.AbstractArgs
{
    public TShowArgs? Args => Module.Args;
}
