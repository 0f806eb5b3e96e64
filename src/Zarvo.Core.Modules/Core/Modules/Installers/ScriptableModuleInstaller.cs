using Zarvo.Platform.Injection;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.Installers;

/// <summary>Base of a module's installer; derived installers call the base first, then add their bindings.</summary>
public abstract class ScriptableModuleInstaller : IInstaller
{
    private DiContainer? m_container;

    protected DiContainer Container => m_container ?? throw new InvalidOperationException($"{GetType().Name} is not installing.");

    public virtual void InstallBindings(DiContainer container) => m_container = container;

    protected T BindData<T>()
        where T : DataModel, new() => DataModel.BindData<T>(Container);
}
