using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>Registers its container's module when the container initialises and unregisters it on disposal.</summary>
public sealed class Registrator : IInitializable, IDisposable
{
    private readonly DiContainer m_container;
    private readonly ModulesController m_controller;

    public Registrator(DiContainer container, ModulesController controller)
    {
        m_container = container;
        m_controller = controller;
    }

    public void Initialize() => m_controller.AddModuleFromContainer(m_container);

    public void Dispose() => m_controller.RemoveModule(m_container);
}
