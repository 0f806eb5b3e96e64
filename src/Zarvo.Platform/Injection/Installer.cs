/*
 * Supplies order 0 unless overridden and leaves the bindings to subclasses.
 */
namespace Zarvo.Platform.Injection;

/// <summary>Base of code installers.</summary>
public abstract class Installer : IInstaller
{
    public virtual int Order => 0;

    public abstract void InstallBindings(DiContainer container);
}
