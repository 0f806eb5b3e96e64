namespace Zarvo.Platform.Injection;

/// <summary>Adds bindings to a container. Components and assets that install implement this directly.</summary>
public interface IInstaller
{
    /// <summary>Where <see cref="DiContainer.InstallInOrder"/> puts this installer: ascending, ties keep their place.</summary>
    int Order => 0;

    void InstallBindings(DiContainer container);
}
