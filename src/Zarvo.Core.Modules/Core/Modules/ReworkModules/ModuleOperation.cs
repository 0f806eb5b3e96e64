/*
 * Gives module operations their loader, registry and command factory by injection, so a subclass
 * needs the container to make it.
 */
using Zarvo.Core.Commands;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

public abstract class ModuleOperation : Operation
{
    [Inject]
    protected ModulesLoader Loader { get; private set; } = null!;

    [Inject]
    protected ModulesContainer Container { get; private set; } = null!;

    [Inject]
    protected ActionCommand.Factory ActionCommandFactory { get; private set; } = null!;
}
