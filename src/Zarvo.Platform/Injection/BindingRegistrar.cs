using Autofac;
using Autofac.Builder;
using Autofac.Core;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Signals;

namespace Zarvo.Platform.Injection;

/// <summary>
/// Turns one container's recorded bindings and decorators into Autofac registrations, each with its lifetime and
/// ownership: single bindings of one concrete type share one object, decorated contracts and shared singles are
/// forwarded to the object's own registration, and what the container owns is released once across the tree.
/// </summary>
internal sealed class BindingRegistrar
{
    private readonly DiContainer m_owner;
    private readonly IReadOnlyList<Binding> m_bindings;
    private readonly IReadOnlyList<Decorator> m_decorators;
    private readonly ContainerTree m_tree;
    private readonly ILog m_log;

    public BindingRegistrar(DiContainer owner, IReadOnlyList<Binding> bindings, IReadOnlyList<Decorator> decorators, ContainerTree tree)
    {
        m_owner = owner;
        m_bindings = bindings;
        m_decorators = decorators;
        m_tree = tree;
        m_log = owner.Log;
    }

    public void Register(ContainerBuilder builder)
    {
        builder.RegisterInstance(m_owner).As<DiContainer>().As<IObjectInjector>().ExternallyOwned();
        builder.RegisterInstance(m_owner.Signals).As<SignalBus>().ExternallyOwned();

        // Single bindings of one concrete type share one object: one registration, each binding forwarding to it.
        var singles = m_bindings
            .Where(b => b.Kind == ProviderKind.Type && b.Scope == BindingScope.Single)
            .GroupBy(b => b.CreatedType)
            .Where(g => g.Count() > 1)
            .ToDictionary(g => g.First(), g => g.ToList());
        var shared = new HashSet<Binding>(singles.Values.SelectMany(g => g.Skip(1)));
        foreach (var b in m_bindings)
        {
            if (shared.Contains(b))
            {
                continue;
            }

            var grouped = singles.TryGetValue(b, out var group) ? group : null;
            var forwarded = grouped != null || b.Contracts.Any(IsDecorated);
            Provide(builder, b, forwarded);

            foreach (var member in grouped ?? [])
            {
                member.RawKey = b.RawKey;
            }
        }

        // Forwarded contracts, in binding order so the last binding of a contract still wins.
        foreach (var b in m_bindings)
        {
            if (!shared.Contains(b) && !singles.ContainsKey(b) && !b.Contracts.Any(IsDecorated))
            {
                continue;
            }

            foreach (var contract in b.Contracts)
            {
                RegisterContract(builder, b, contract);
            }
        }

        foreach (var d in m_decorators.Where(d => d.DecoratorType != null))
        {
            AutofacWiring.Reflect(builder, d.DecoratorType!).Keyed(d, d.DecoratorType!).ExternallyOwned();
        }
    }

    private bool IsDecorated(Type contract)
    {
        for (var c = m_owner; c != null; c = c.Parent)
        {
            if (c.Decorators.Any(d => d.Contract == contract))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The binding's services on its registration: its contracts, or only the key its forwarders resolve.</summary>
    private static void Expose<TLimit, TActivatorData, TStyle>(IRegistrationBuilder<TLimit, TActivatorData, TStyle> registration, Binding b, bool forwarded)
    {
        // The object itself, under the key forwarders, eager creation and initialisation resolve.
        registration.Keyed(b.RawKey, typeof(object));
        if (forwarded)
        {
            return;
        }

        foreach (var contract in b.Contracts)
        {
            if (b.Id == null)
            {
                registration.As(contract);
            }
            else
            {
                registration.Keyed(b.Id, contract);
            }
        }
    }

    /// <summary>The Autofac registration that makes the binding's object, with its lifetime and ownership.</summary>
    private void Provide(ContainerBuilder builder, Binding b, bool forwarded)
    {
        switch (b.Kind)
        {
            case ProviderKind.Instance:
            {
                var instance = builder.RegisterInstance(b.Instance!);

                // A bound instance is the caller's: only one bound as IDisposable is the container's to dispose.
                if (b.Contracts.Contains(typeof(IDisposable)))
                {
                    instance.OnRelease(Release);
                }
                else
                {
                    instance.ExternallyOwned();
                }

                Expose(instance, b, forwarded);
                return;
            }

            case ProviderKind.Method:
            {
                var method = builder.Register(_ => b.Method!(m_owner) ?? throw new InjectionException($"The method bound to {b.Describe()} returned null."));
                Expose(Lifetime(method, b), b, forwarded);
                return;
            }

            case ProviderKind.Factory:
            {
                var spec = b.Factory!;
                if (spec.CustomFactoryType != null)
                {
                    AutofacWiring.Reflect(builder, spec.CustomFactoryType).Keyed(spec, spec.CustomFactoryType).SingleInstance().ExternallyOwned();
                }
                else
                {
                    AutofacWiring.Reflect(builder, spec.ProductType).Keyed(spec, spec.ProductType).InstancePerDependency().ExternallyOwned();
                }

                var factory = AutofacWiring.Reflect(builder, b.CreatedType).SingleInstance().ExternallyOwned()
                    .OnActivated(e => ((PlaceholderFactoryBase)e.Instance).Attach(FactoryMaker(spec, e.Context.Resolve<ILifetimeScope>())));
                Expose(factory, b, forwarded);
                return;
            }

            default:
                Expose(Lifetime(AutofacWiring.Reflect(builder, b.CreatedType), b), b, forwarded);
                return;
        }
    }

    private IRegistrationBuilder<TLimit, TActivatorData, TStyle> Lifetime<TLimit, TActivatorData, TStyle>(IRegistrationBuilder<TLimit, TActivatorData, TStyle> registration, Binding b)
    {
        if (b.IsShared)
        {
            // Shared objects the container made are its own: released (disposed) with it, latest made first.
            return registration.SingleInstance().OnRelease(o => Release(o!));
        }

        // Transients are handed to the caller: the container neither tracks nor disposes them.
        return registration.InstancePerDependency().ExternallyOwned();
    }

    /// <summary>Disposes an object the container owns, once across the container tree; a throwing disposal is logged.</summary>
    private void Release(object o)
    {
        if (o is not IDisposable disposable || !m_tree.MarkDisposed(o))
        {
            return;
        }

        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            m_log.Error($"Disposing {o.GetType().Name} with its container failed: {e}");
        }
    }

    private void RegisterContract(ContainerBuilder builder, Binding b, Type contract)
    {
        var decorators = DecoratorsOf(contract);
        var key = b.RawKey;
        Func<IComponentContext, IEnumerable<Parameter>, object> make = decorators.Count == 0
            ? (c, p) => c.ResolveKeyed(key, typeof(object), p)
            : (c, p) => Decorate(b, c.ResolveKeyed(key, typeof(object), p), decorators, c);
        var registration = RegistrationBuilder.ForDelegate(contract, make).ExternallyOwned();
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
            registration.SingleInstance();
        }

        builder.RegisterComponent(registration.CreateRegistration());
    }

    /// <summary>This container's decorators of the contract innermost, then each parent's around them.</summary>
    private List<Decorator> DecoratorsOf(Type contract)
    {
        var list = new List<Decorator>();
        for (var c = m_owner; c != null; c = c.Parent)
        {
            list.AddRange(c.Decorators.Where(d => d.Contract == contract));
        }

        return list;
    }

    private object Decorate(Binding b, object inner, List<Decorator> decorators, IComponentContext context)
    {
        var current = inner;
        foreach (var d in decorators)
        {
            current = d.DecoratorType != null
                ? DecoratorScope(d, context).ResolveKeyed(d, d.DecoratorType, new RunTimeArguments(new ArgumentSet([new TypedArg(d.Contract, current)])))
                : d.Wrap!(current, d.Owner) ?? throw new InjectionException($"A decorator of {TypeNames.Of(d.Contract)} returned null.");
            if (b.IsShared && current is IDisposable)
            {
                var wrapper = current;
                context.Resolve<ILifetimeScope>().Disposer.AddInstanceForDisposal(new Releasing(() => Release(wrapper)));
            }
        }

        return current;
    }

    /// <summary>A decorator type is registered by the container that declared it; a child's resolution finds it there.</summary>
    private static IComponentContext DecoratorScope(Decorator d, IComponentContext context) =>
        context.IsRegisteredWithKey(d, d.DecoratorType!) ? context : d.Owner.Scope;

    private Func<TypedArg[], object?> FactoryMaker(FactorySpec spec, ILifetimeScope scope)
    {
        if (spec.CustomFactoryType == null)
        {
            // Products are handed to the caller: the container neither tracks nor disposes them.
            return args => ResolutionFaults.Guard(() => scope.ResolveKeyed(spec, spec.ProductType, new RunTimeArguments(new ArgumentSet(args))), TypeNames.Of(spec.ProductType));
        }

        var create = spec.FactoryInterface.GetMethod("Create")!;
        object? custom = null;
        return args =>
        {
            custom ??= ResolutionFaults.Guard(() => scope.ResolveKeyed(spec, spec.CustomFactoryType), TypeNames.Of(spec.CustomFactoryType));
            try
            {
                // A custom maker may answer null (an unknown kind); the caller gets it as it is.
                return create.Invoke(custom, args.Select(a => a.Value).ToArray())!;
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        };
    }

    private sealed class Releasing(Action release) : IDisposable
    {
        public void Dispose() => release();
    }
}
