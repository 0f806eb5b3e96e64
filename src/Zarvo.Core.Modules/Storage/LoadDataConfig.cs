using Zarvo.Core.Commands;

namespace Zarvo.Storage;

/// <summary>An authored configuration naming a module; kept for authored data, not used at run time.</summary>
public class LoadDataConfig
{
#pragma warning disable IDE1006 // the design names this field so
    private string moduleName = string.Empty;
#pragma warning restore IDE1006

    public string ModuleName
    {
        get => moduleName;
        set => moduleName = value;
    }

    public virtual AbstractCommand GetRunnable() => throw new MissingMethodException(nameof(LoadDataConfig), nameof(GetRunnable));
}
