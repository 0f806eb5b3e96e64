/*
 * Read-only message pairing a hide operation with a module name; neither value is checked here.
 */
namespace Zarvo.Core.Modules.ReworkModules;

public sealed class HideModuleSignal
{
    public HideModuleSignal(HideModuleOperation operation, string moduleName)
    {
        Operation = operation;
        ModuleName = moduleName;
    }

    public HideModuleOperation Operation { get; }

    public string ModuleName { get; }
}
