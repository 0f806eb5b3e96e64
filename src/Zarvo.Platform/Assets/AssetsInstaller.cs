using Zarvo.Platform.Injection;

namespace Zarvo.Platform.Assets;

/// <summary>Binds the program's asset loader and the catalogue it reads, the one instance of each.</summary>
public sealed class AssetsInstaller : Installer
{
    private readonly AssetLoader m_loader;

    public AssetsInstaller(AssetLoader loader)
    {
        m_loader = loader ?? throw new ArgumentNullException(nameof(loader));
    }

    /// <summary>Right after the engine's own bindings, so every other installer can load assets.</summary>
    public override int Order => int.MinValue + 1;

    public override void InstallBindings(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.BindInstance(m_loader);
        container.BindInstance(m_loader.Catalogue);
    }
}
