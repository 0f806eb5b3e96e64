namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>A validator of typed arguments; arguments of another type are an invalid-cast failure.</summary>
public abstract class ModuleShowValidatorArgs<T> : ModuleShowValidator
    where T : BaseModule.AbstractArgs
{
    public override bool CanShow(BaseModule.AbstractArgs? args) => CanShowArgs((T?)args);

    protected abstract bool CanShowArgs(T? args);
}
