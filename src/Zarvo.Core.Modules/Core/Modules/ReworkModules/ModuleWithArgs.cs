namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>A module shown with arguments of type T; <see cref="Args"/> is set while it is shown.</summary>
public abstract class ModuleWithArgs<T> : Module
    where T : BaseModule.AbstractArgs
{
    public T? Args { get; private set; }

    protected virtual T? CreateDefaultModuleArgs() => null;

    protected override AbstractArgs? CreateDefaultArgs() => CreateDefaultModuleArgs();

    protected override void OnShow()
    {
        base.OnShow();

        // Arguments of another type are a programming error.
        Args = (T?)BaseArgs;
    }

    protected override void OnHide()
    {
        Args = null;
        base.OnHide();
    }
}
