namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>Decides whether a module may be shown with the given arguments.</summary>
public abstract class ModuleShowValidator
{
    public abstract bool CanShow(BaseModule.AbstractArgs? args);
}
