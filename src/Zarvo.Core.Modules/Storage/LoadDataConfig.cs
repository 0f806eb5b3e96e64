using Zarvo.Core.Commands;

namespace Zarvo.Storage;

/// <summary>An authored configuration naming a module; kept for authored data, not used at run time.</summary>
public class LoadDataConfig
{
    private string moduleName = string.Empty;

    public string ModuleName
    {
        get => moduleName;
        set => moduleName = value;
    }

    public virtual AbstractCommand GetRunnable() => throw new MissingMethodException(nameof(LoadDataConfig), nameof(GetRunnable));
}
