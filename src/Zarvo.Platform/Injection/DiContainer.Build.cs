/*
 * Turns the recorded bindings into an Autofac scope and brings the container to life.
 * FinishInstall validates, registers and builds, then marks the container installed, since
 * injection and resolving need that state. Each binding gets one raw registration under its
 * RawKey, and each of its contracts gets a second one that forwards to the raw object and wraps it
 * in decorators. Everything is registered as externally owned, so Autofac disposes none of it;
 * disposables the container answers for go into m_owned instead.
 */
using Autofac;
using Autofac.Builder;
using Autofac.Core;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Signals;

namespace Zarvo.Platform.Injection;

public sealed partial class DiContainer
{
    private ILifetimeScope? m_scope;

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

        // Checked before anything is built, so a bad binding throws while the container is still
        // installing and has no scope.
        foreach (var b in m_bindings)
        {
            Validate(b);
        }

        if (Parent == null)
        {
            var builder = new ContainerBuilder();
            Register(builder);
            m_scope = builder.Build();
        }
        else
        {
            // The child's registrations are laid over the parent's scope, so a contract not bound
            // here falls through to the parent.
            m_scope = Parent.m_scope!.BeginLifetimeScope(Register);
        }

        // Must come before the injection below: Inject goes through Scope, which throws unless the
        // state is Installed.
        m_state = State.Installed;

        // CreateRaw returns bound instances without recording them, so those bound as IDisposable
        // are recorded here, ahead of whatever the steps below create.
        foreach (var b in m_bindings)
        {
            if (b.Kind == ProviderKind.Instance && b.Contracts.Contains(typeof(IDisposable)))
            {
                m_owned.Add((IDisposable)b.Instance!);
            }
        }

        var queued = m_injectQueue.ToArray();
        m_injectQueue.Clear();
        foreach (var o in queued)
        {
            Inject(o);
        }

        foreach (var b in m_bindings.Where(b => b.NonLazy))
        {
            // Resolving by RawKey creates only the raw object; its decorators are made when a
            // contract is first resolved.
            Guard(() => m_scope.ResolveKeyed(b.RawKey, typeof(object)), b.Describe());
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
        // The duplicate check runs in binding order, before sorting. A single type bound twice
        // with orders 5 and -1 shares one RawKey, so it is initialised once, at 5.
        var candidates = m_bindings
            .Where(b => b.IsShared && IsInitialisable(b) && seen.Add(b.RawKey))
            .OrderBy(b => b.InitOrder)
            .ThenBy(b => b.Index)
            .ToArray();
        foreach (var b in candidates)
        {
            // Outside the try on purpose of scope: a failure to create the object leaves
            // FinishInstall, while a failing Initialize is only logged.
            var o = Guard(() => m_scope!.ResolveKeyed(b.RawKey, typeof(object)), b.Describe());
            // The mark is set before Initialize runs, so an object that throws is not tried again
            // by another container of the tree.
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

    private void Register(ContainerBuilder builder)
    {
        builder.RegisterInstance(this).As<DiContainer>().As<IObjectInjector>().ExternallyOwned();
        builder.RegisterInstance(Signals).As<SignalBus>().ExternallyOwned();

        var singles = new Dictionary<Type, object>();
        foreach (var b in m_bindings)
        {
            // Two Single bindings of the same type in this container share an object: the second
            // takes over the first's RawKey and adds no raw registration. A child starts with an
            // empty dictionary and so makes its own.
            if (b.Kind == ProviderKind.Type && b.Scope == BindingScope.Single)
            {
                if (singles.TryGetValue(b.CreatedType, out var shared))
                {
                    b.RawKey = shared;
                    continue;
                }

                singles.Add(b.CreatedType, b.RawKey);
            }

            var raw = RegistrationBuilder.ForDelegate(typeof(object), (c, p) => CreateRaw(b, c, p))
                .Keyed(b.RawKey, typeof(object))
                .ExternallyOwned();
            if (b.IsShared)
            {
                raw.SingleInstance();
            }

            builder.RegisterComponent(raw.CreateRegistration());
        }

        foreach (var b in m_bindings)
        {
            foreach (var contract in b.Contracts)
            {
                RegisterContract(builder, b, contract);
            }
        }
    }

    private void RegisterContract(ContainerBuilder builder, Binding b, Type contract)
    {
        var decorators = DecoratorsOf(contract);
        var key = b.RawKey;
        // The parameters are passed on to the raw registration, so run-time arguments reach a
        // transient even through decorators.
        Func<IComponentContext, IEnumerable<Parameter>, object> make = decorators.Count == 0
            ? (c, p) => c.ResolveKeyed(key, typeof(object), p)
            : (c, p) => Decorate(b, c.ResolveKeyed(key, typeof(object), p), decorators, c);
        var registration = RegistrationBuilder.ForDelegate(contract, make).ExternallyOwned();
        // A binding with an id is reachable only by that id, not by the plain contract.
        if (b.Id == null)
        {
            registration.As(contract);
        }
        else
        {
            registration.Keyed(b.Id, contract);
        }

        // A wrapped single stays one object: the decorator is made once with it.
        if (decorators.Count > 0 && b.IsShared)
        {
            // This holds per contract: a single bound to two decorated contracts has one wrapper
            // for each, around the same raw object.
            registration.SingleInstance();
        }

        builder.RegisterComponent(registration.CreateRegistration());
    }

    /// <summary>This container's decorators of the contract innermost, then each parent's around them.</summary>
    private List<Decorator> DecoratorsOf(Type contract)
    {
        // With D1 then D2 declared here and P in the parent, the list is D1, D2, P and the result
        // is P(D2(D1(raw))). The walk goes upwards only, so a child's decorators don't touch a
        // parent's bindings.
        var list = new List<Decorator>();
        for (var c = this; c != null; c = c.Parent)
        {
            list.AddRange(c.m_decorators.Where(d => d.Contract == contract));
        }

        return list;
    }

    private object Decorate(Binding b, object inner, List<Decorator> decorators, IComponentContext context)
    {
        var current = inner;
        foreach (var d in decorators)
        {
            // The wrapped object is offered under the contract type, not its run-time type, so it
            // matches a parameter declared as the contract.
            current = d.DecoratorType != null
                ? TypeInjector.Create(d.DecoratorType, context, new ArgumentSet([new TypedArg(d.Contract, current)]))
                : d.Wrap!(current, d.Owner) ?? throw new InjectionException($"A decorator of {TypeNames.Of(d.Contract)} returned null.");
            if (b.IsShared && current is IDisposable disposable)
            {
                m_owned.Add(disposable);
            }
        }

        return current;
    }

    private object CreateRaw(Binding b, IComponentContext context, IEnumerable<Parameter> parameters)
    {
        object created;
        switch (b.Kind)
        {
            case ProviderKind.Instance:
                return b.Instance!;
            case ProviderKind.Method:
                created = b.Method!(this) ?? throw new InjectionException($"The method bound to {b.Describe()} returned null.");
                break;
            case ProviderKind.Factory:
                var factory = (PlaceholderFactoryBase)TypeInjector.Create(b.CreatedType, context, ArgumentSet.Empty);
                factory.Attach(FactoryMaker(b.Factory!));
                return factory;
            default:
                // A shared object ignores run-time arguments, as the first caller's would
                // otherwise be fixed for everyone.
                created = TypeInjector.Create(b.CreatedType, context, b.IsShared ? ArgumentSet.Empty : ArgumentsOf(parameters));
                break;
        }

        // Recorded only after creation returns, so disposable singles made along the way come
        // earlier in the list. Transients are left to the caller.
        if (b.IsShared && created is IDisposable disposable)
        {
            m_owned.Add(disposable);
        }

        return created;
    }

    /// <summary>Autofac's Func&lt;T1, ..., T&gt; relationship hands typed arguments in; a transient takes them like a factory's.</summary>
    private static ArgumentSet ArgumentsOf(IEnumerable<Parameter> parameters)
    {
        // Only arguments matched by type are kept: calling a Func<int, T> with 5 yields one
        // TypedArg of int and 5.
        var typed = parameters.OfType<TypedParameter>().Select(p => new TypedArg(p.Type, p.Value)).ToArray();
        return typed.Length == 0 ? ArgumentSet.Empty : new ArgumentSet(typed);
    }

    private Func<TypedArg[], object?> FactoryMaker(FactorySpec spec)
    {
        // Scope is read on each call, not when the factory is made, so calling a factory after
        // disposal throws.
        if (spec.CustomFactoryType == null)
        {
            // Products are handed to the caller: the container neither tracks nor disposes them.
            return args => Guard(() => TypeInjector.Create(spec.ProductType, Scope, new ArgumentSet(args)), TypeNames.Of(spec.ProductType));
        }

        var create = spec.FactoryInterface.GetMethod("Create")!;
        object? custom = null;
        return args =>
        {
            // Made on the first call and reused; if creation throws, the field stays null and the
            // next call tries again.
            custom ??= Guard(() => TypeInjector.Create(spec.CustomFactoryType, Scope, ArgumentSet.Empty), TypeNames.Of(spec.CustomFactoryType));
            try
            {
                // A custom maker may answer null (an unknown kind); the caller gets it as it is.
                return create.Invoke(custom, args.Select(a => a.Value).ToArray())!;
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                // Rethrows the maker's own exception with its stack trace instead of the
                // reflection wrapper. The throw after it is never reached but satisfies the
                // compiler.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        };
    }
}
