/*
 * Lets a view's UI read its module's current arguments, which are null once it hides.
 */
namespace Zarvo.Core.Modules.ReworkModules;

public abstract class ViewUiWithArgs<TView, TModule, TShowArgs> : ViewUi<TView, TModule>
    where TView : ModuleView<TModule>
    where TModule : ModuleWithArgs<TShowArgs>
    where TShowArgs : BaseModule.AbstractArgs
{
    public TShowArgs? Args => Module.Args;
}
