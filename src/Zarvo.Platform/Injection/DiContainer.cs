using Autofac;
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
    private static readonly object InstantiateKey = new();

    private readonly List<Binding> m_bindings = new();
    private readonly List<Decorator> m_decorators = new();
    private readonly List<object> m_injectQueue = new();
    private readonly List<DiContainer> m_children = new();
    private readonly ContainerTree m_tree;
    private State m_state;
    private int m_nextBindingIndex;
    private ILifetimeScope? m_scope;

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

    /// <summary>The decorators declared in this container, in declaration order.</summary>
    internal IReadOnlyList<Decorator> Decorators => m_decorators;

    /// <summary>The built Autofac scope; a decorator declared here is made from it when a child resolves.</summary>
    internal ILifetimeScope Scope
    {
        get
        {
            EnsureInstalled();
            return m_scope!;
        }
    }

    /// <summary>The object bound last to the contract here or in a parent; an unbound contract throws naming it.</summary>
    public T Resolve<T>() => (T)Resolve(typeof(T));

    public object Resolve(Type contract)
    {
        var scope = Scope;
        return ResolutionFaults.Guard(
            () => scope.TryResolve(contract, out var o) ? o : throw ResolutionFaults.Unbound(contract, null),
            TypeNames.Of(contract));
    }

    public T ResolveId<T>(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var scope = Scope;
        return (T)ResolutionFaults.Guard(
            () => scope.TryResolveKeyed(id, typeof(T), out var o) ? o : throw ResolutionFaults.Unbound(typeof(T), id),
            TypeNames.Contract(typeof(T), id));
    }

    public bool TryResolve<T>(out T value)
    {
        var scope = Scope;
        object? found = null;
        var ok = ResolutionFaults.Guard(() => scope.TryResolve(typeof(T), out found), TypeNames.Of(typeof(T)));
        value = ok ? (T)found! : default!;
        return ok;
    }

    /// <summary>Every binding of the contract, parents' first, each in binding order.</summary>
    public List<T> ResolveAll<T>()
    {
        var scope = Scope;
        return ResolutionFaults.Guard(() => scope.Resolve<IEnumerable<T>>().ToList(), TypeNames.Of(typeof(T)));
    }

    /// <summary>Fills the injected fields, properties and methods of an existing object.</summary>
    public void Inject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var scope = Scope;
        ResolutionFaults.Guard(() => MemberInjector.Fill(instance, scope, ArgumentSet.Empty), TypeNames.Of(instance.GetType()));
    }

    /// <summary>Creates a new <typeparamref name="T"/> (not bound, not tracked) with these arguments taken by type.</summary>
    public T Instantiate<T>(params object[] args) => (T)Instantiate(typeof(T), args);

    public object Instantiate(Type type, params object[] args)
    {
        var scope = Scope;
        var typed = args.Select(a => new TypedArg(a?.GetType() ?? throw new ArgumentException("A null argument has no type to match; use a factory for it.", nameof(args)), a)).ToArray();
        return ResolutionFaults.Guard(
            () =>
            {
                // Made by Autofac under the container's rules in a scope of its own, which neither keeps nor disposes it.
                using var once = scope.BeginLifetimeScope(b => AutofacWiring.Reflect(b, type).Keyed(InstantiateKey, type).ExternallyOwned());
                return once.ResolveKeyed(InstantiateKey, type, new RunTimeArguments(new ArgumentSet(typed)));
            },
            TypeNames.Of(type));
    }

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

    /// <summary>
    /// Ends installation: builds the bindings, injects the queued objects in queue order, creates the eager
    /// ones in binding order, then initialises the initialisable singles by ascending order (binding order on ties).
    /// An initialiser that throws is logged and the others still run.
    /// </summary>
    public void FinishInstall()
    {
        EnsureInstalling();
        if (Parent != null && !Parent.IsInstalled)
        {
            throw new InvalidOperationException("A child container can finish installing only after its parent has.");
        }

        foreach (var b in m_bindings)
        {
            Validate(b);
        }

        var registrar = new BindingRegistrar(this, m_bindings, m_decorators, m_tree);
        if (Parent == null)
        {
            var builder = new ContainerBuilder();
            registrar.Register(builder);
            m_scope = builder.Build();
        }
        else
        {
            m_scope = Parent.m_scope!.BeginLifetimeScope(registrar.Register);
        }

        m_state = State.Installed;

        var queued = m_injectQueue.ToArray();
        m_injectQueue.Clear();
        foreach (var o in queued)
        {
            Inject(o);
        }

        foreach (var b in m_bindings.Where(b => b.NonLazy))
        {
            ResolutionFaults.Guard(() => m_scope.ResolveKeyed(b.RawKey, typeof(object)), b.Describe());
        }

        InitialiseSingles();
    }

    private static void Validate(Binding b)
    {
        if (b.Kind == ProviderKind.Type)
        {
            var type = b.CreatedType;
            if (type.IsAbstract || type.IsInterface)
            {
                throw new InjectionException($"{b.Describe()} is bound without an implementation: name a concrete type, an instance or a method.");
            }
        }
    }

    private void InitialiseSingles()
    {
        var seen = new HashSet<object>();
        var candidates = m_bindings
            .Where(b => b.IsShared && IsInitialisable(b) && seen.Add(b.RawKey))
            .OrderBy(b => b.InitOrder)
            .ThenBy(b => b.Index)
            .ToArray();
        foreach (var b in candidates)
        {
            var o = ResolutionFaults.Guard(() => m_scope!.ResolveKeyed(b.RawKey, typeof(object)), b.Describe());
            if (o is not IInitializable initializable || !m_tree.MarkInitialised(o))
            {
                continue;
            }

            try
            {
                initializable.Initialize();
            }
            catch (Exception e)
            {
                Log.Error($"Initialising {o.GetType().Name} failed: {e}");
            }
        }
    }

    private static bool IsInitialisable(Binding b)
    {
        if (b.Contracts.Contains(typeof(IInitializable)))
        {
            return true;
        }

        // A bound instance is the caller's object: only an explicit IInitializable binding makes it the container's to initialise.
        return b.Kind != ProviderKind.Instance && b.Kind != ProviderKind.Factory && typeof(IInitializable).IsAssignableFrom(b.CreatedType);
    }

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
