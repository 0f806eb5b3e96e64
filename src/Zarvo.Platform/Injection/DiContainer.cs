using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Signals;

namespace Zarvo.Platform.Injection;

/// <summary>
/// A dependency-injection container over Autofac. Installers record bindings; <see cref="FinishInstall"/> builds
/// them (so a decorator or a rebinding by a later installer applies to whatever is bound last), injects the
/// queued objects, creates the eager singles and initialises the <see cref="IInitializable"/> ones.
/// A child container (an Autofac lifetime scope) sees its parent's bindings, may override them with its own,
/// and is disposed before its parent. Disposal disposes the IDisposable singles the container created, and bound
/// instances only when they were bound under IDisposable, in reverse order of creation.
/// </summary>
public sealed partial class DiContainer : IObjectInjector, IDisposable
{
    private readonly List<Binding> m_bindings = new();
    private readonly List<Decorator> m_decorators = new();
    private readonly List<object> m_injectQueue = new();
    private readonly List<DiContainer> m_children = new();
    private readonly ContainerTree m_tree;
    private State m_state;
    private int m_nextBindingIndex;

    public DiContainer(ILog log)
        : this(null, log, new ContainerTree())
    {
    }

    private DiContainer(DiContainer? parent, ILog log, ContainerTree tree)
    {
        Parent = parent;
        Log = log;
        m_tree = tree;
        Signals = new SignalBus(parent?.Signals, log);
    }

    private enum State
    {
        Installing,
        Installed,
        Disposed,
    }

    public DiContainer? Parent { get; }

    public ILog Log { get; }

    /// <summary>This container's signal bus, also bound as <see cref="SignalBus"/>.</summary>
    public SignalBus Signals { get; }

    public bool IsInstalled => m_state == State.Installed;

    public bool IsDisposed => m_state == State.Disposed;

    /// <summary>A child container to install; it can finish installing once this one has.</summary>
    public DiContainer CreateChild()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var child = new DiContainer(this, Log, m_tree);
        m_children.Add(child);
        return child;
    }

    /// <summary>Runs the installers in the order given.</summary>
    public void Install(params IInstaller[] installers)
    {
        foreach (var installer in installers)
        {
            EnsureInstalling();
            installer.InstallBindings(this);
        }
    }

    /// <summary>Runs the installers in ascending <see cref="IInstaller.Order"/>; equal orders keep their place.</summary>
    public void InstallInOrder(IEnumerable<IInstaller> installers) => Install(installers.OrderBy(i => i.Order).ToArray());

    /// <summary>Disposes the children first (latest first), then what this container owns, latest first.</summary>
    public void Dispose()
    {
        if (m_state == State.Disposed)
        {
            return;
        }

        m_state = State.Disposed;
        for (var i = m_children.Count - 1; i >= 0; i--)
        {
            m_children[i].Dispose();
        }

        // Autofac releases what this container owns, latest made first (see Release).
        Signals.Dispose();
        m_scope?.Dispose();
        Parent?.m_children.Remove(this);
    }

    /// <summary>Fills the injected members of every component under <paramref name="root"/>, inactive ones included.</summary>
    public void InjectTree(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        InjectObject(root);
    }

    internal void AddDecorator(Decorator decorator)
    {
        EnsureInstalling();
        m_decorators.Add(decorator);
    }

    private void InjectObject(SceneObject o)
    {
        foreach (var component in o.Components.ToArray())
        {
            if (!component.IsDestroyed)
            {
                Inject(component);
            }
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            InjectObject(child.SceneObject);
        }
    }

    private void EnsureInstalling()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (m_state != State.Installing)
        {
            throw new InvalidOperationException("This container has finished installing; add bindings in a child container instead.");
        }
    }

    private void EnsureInstalled()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (m_state != State.Installed)
        {
            throw new InvalidOperationException("This container is still installing; resolve after FinishInstall, or queue the object for injection.");
        }
    }
}
