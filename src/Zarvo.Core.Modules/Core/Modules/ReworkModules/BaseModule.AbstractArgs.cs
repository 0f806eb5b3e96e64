namespace Zarvo.Core.Modules.ReworkModules;

public abstract partial class BaseModule
{
    /// <summary>Base of every module's show arguments.</summary>
    public abstract class AbstractArgs
    {
    }
}
