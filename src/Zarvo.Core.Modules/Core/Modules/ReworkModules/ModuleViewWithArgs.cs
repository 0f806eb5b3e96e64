/*
 * Gives a view its module's current show arguments, uncached, so null once the module hides.
 */
namespace Zarvo.Core.Modules.ReworkModules;

public abstract class ModuleViewWithArgs<TModule, TShowArgs> : ModuleView<TModule>
    where TModule : ModuleWithArgs<TShowArgs>
    where TShowArgs : BaseModule.AbstractArgs
{
    public TShowArgs? Args => Module.Args;
}
