/*
 * Announces a requested show and carries its operation, which listeners can still extend before it
 * starts.
 */
namespace Zarvo.Core.Modules.ReworkModules;

public sealed class ShowModuleSignal
{
    public ShowModuleSignal(ShowModuleOperation operation, string moduleName)
    {
        Operation = operation;
        ModuleName = moduleName;
    }

    public ShowModuleOperation Operation { get; }

    public string ModuleName { get; }
}
