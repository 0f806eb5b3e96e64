using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>A secondary component bound to the module of the same container.</summary>
public class ModuleViewBase : BaseModule
{
    [Inject]
    private readonly Module? m_baseModule = null;

    public override Type BaseClass => typeof(ModuleViewBase);

    public Module BaseModule => m_baseModule ?? throw new InvalidOperationException($"{TypeName} has no module injected.");
}
