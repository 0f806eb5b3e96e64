/*
 * Records what a container will provide while it is still installing. The binding methods funnel
 * into AddBinding, which appends a Binding to m_bindings, and the builder handed back goes on
 * changing that same object, so no closing call is needed. Unbind and Rebind edit the list, and
 * both they and AddBinding pass EnsureInstalling first. HasBinding and QueueForInject work in
 * either state: before installation finishes they use the recorded lists, afterwards the built
 * scope or an immediate injection.
 */
using Autofac;
using Zarvo.Platform.Signals;

namespace Zarvo.Platform.Injection;

public sealed partial class DiContainer
{
    /// <summary>Binds a contract; without a provider the contract itself is created.</summary>
    public BindingBuilder<TContract> Bind<TContract>() => new(AddBinding([typeof(TContract)]));

    /// <summary>Binds several contracts to one provider (one instance when single).</summary>
    public BindingBuilder<object> Bind(params Type[] contracts)
    {
        if (contracts.Length == 0)
        {
            throw new ArgumentException("Name at least one contract.", nameof(contracts));
        }

        // With several contracts the compiler can't check the provider, so the builder is typed to
        // object and tests it at run time against each contract.
        return new BindingBuilder<object>(AddBinding(contracts));
    }

    /// <summary>Binds every interface of <typeparamref name="TConcrete"/> to it.</summary>
    public BindingBuilder<TConcrete> BindInterfacesTo<TConcrete>() => BindAs<TConcrete>(typeof(TConcrete).GetInterfaces());

    /// <summary>Binds <typeparamref name="TConcrete"/> and every interface of it to it.</summary>
    public BindingBuilder<TConcrete> BindInterfacesAndSelfTo<TConcrete>() => BindAs<TConcrete>([typeof(TConcrete), .. typeof(TConcrete).GetInterfaces()]);

    /// <summary>The reflective form of <see cref="BindInterfacesAndSelfTo{TConcrete}"/>.</summary>
    public BindingBuilder<object> BindInterfacesAndSelfTo(Type concrete)
    {
        var binding = AddBinding([concrete, .. concrete.GetInterfaces()]);
        var builder = new BindingBuilder<object>(binding);
        // An abstract class or interface would make To throw, so the binding is left without a
        // concrete type and the caller must name a provider. For a creatable class To is needed: a
        // class with two interfaces has three contracts, and CreatedType can't choose among them.
        if (!concrete.IsAbstract && !concrete.IsInterface)
        {
            builder.To(concrete);
        }

        return builder;
    }

    /// <summary>Binds the instance under its static type.</summary>
    public BindingBuilder<T> BindInstance<T>(T instance) => Bind<T>().FromInstance(instance);

    /// <summary>Removes this container's bindings of the contract (a parent's stay visible).</summary>
    public void Unbind<TContract>(object? id = null) => Unbind(typeof(TContract), id);

    public void Unbind(Type contract, object? id = null)
    {
        EnsureInstalling();
        foreach (var b in m_bindings)
        {
            // A null id matches only bindings without an identifier. Only the contract is taken
            // out, so a binding of A and B still provides B after A is unbound.
            if (Equals(b.Id, id))
            {
                b.Contracts.Remove(contract);
            }
        }

        // Bindings left with no contract go in a second pass, because removing them inside the
        // foreach would invalidate its enumerator.
        m_bindings.RemoveAll(b => b.Contracts.Count == 0);
    }

    /// <summary>Replaces this container's bindings of the contract.</summary>
    public BindingBuilder<TContract> Rebind<TContract>()
    {
        // Clears only bindings without an identifier; those made with WithId stay.
        Unbind<TContract>();
        return Bind<TContract>();
    }

    /// <summary>Whether the contract is bound here (so far) or in a finished parent.</summary>
    public bool HasBinding<TContract>(object? id = null) => HasBinding(typeof(TContract), id);

    public bool HasBinding(Type contract, object? id = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (m_state == State.Installed)
        {
            return id == null ? m_scope!.IsRegistered(contract) : m_scope!.IsRegisteredWithKey(id, contract);
        }

        // Before the scope exists the recorded bindings answer, then the parent, which answers
        // according to its own state.
        return m_bindings.Any(b => Equals(b.Id, id) && b.Contracts.Contains(contract)) || (Parent?.HasBinding(contract, id) ?? false);
    }

    /// <summary>Every object handed out for the contract, here and in children, is wrapped.</summary>
    public DecoratorBuilder<TContract> Decorate<TContract>()
        where TContract : class => new(this);

    /// <summary>Injects the object when installation finishes (at once if it already has).</summary>
    public void QueueForInject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // Nothing is remembered on this path, so queuing the same object twice after installation
        // injects it twice.
        if (m_state == State.Installed)
        {
            Inject(instance);
            return;
        }

        // Compared by reference, so one object queued twice is injected once, while two distinct
        // objects that are Equal both get their injection.
        if (!m_injectQueue.Contains(instance, ReferenceEqualityComparer.Instance))
        {
            m_injectQueue.Add(instance);
        }
    }

    /// <summary>Declares a signal on this container's bus, visible to it and its children.</summary>
    public SignalDeclarationBuilder DeclareSignal<TSignal>() => Signals.Declare(typeof(TSignal));

    public FactoryBindingBuilder<TResult> BindFactory<TResult, TFactory>()
        where TFactory : PlaceholderFactory<TResult> => AddFactory<TResult, TFactory>();

    public FactoryBindingBuilder<TResult> BindFactory<T1, TResult, TFactory>()
        where TFactory : PlaceholderFactory<T1, TResult> => AddFactory<TResult, TFactory>(typeof(T1));

    public FactoryBindingBuilder<TResult> BindFactory<T1, T2, TResult, TFactory>()
        where TFactory : PlaceholderFactory<T1, T2, TResult> => AddFactory<TResult, TFactory>(typeof(T1), typeof(T2));

    public FactoryBindingBuilder<TResult> BindFactory<T1, T2, T3, TResult, TFactory>()
        where TFactory : PlaceholderFactory<T1, T2, T3, TResult> => AddFactory<TResult, TFactory>(typeof(T1), typeof(T2), typeof(T3));

    public FactoryBindingBuilder<TResult> BindFactory<T1, T2, T3, T4, TResult, TFactory>()
        where TFactory : PlaceholderFactory<T1, T2, T3, T4, TResult> => AddFactory<TResult, TFactory>(typeof(T1), typeof(T2), typeof(T3), typeof(T4));

    public FactoryBindingBuilder<TResult> BindFactory<T1, T2, T3, T4, T5, TResult, TFactory>()
        where TFactory : PlaceholderFactory<T1, T2, T3, T4, T5, TResult> => AddFactory<TResult, TFactory>(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5));

    public FactoryBindingBuilder<TResult> BindFactory<T1, T2, T3, T4, T5, T6, TResult, TFactory>()
        where TFactory : PlaceholderFactory<T1, T2, T3, T4, T5, T6, TResult> =>
        AddFactory<TResult, TFactory>(typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6));

    /// <summary>
    /// The contract is the factory type, not TResult, so this binding alone does not make TResult
    /// resolvable. The argument types keep the order of the factory's type parameters: T1, T2 gives
    /// [T1, T2].
    /// </summary>
    private FactoryBindingBuilder<TResult> AddFactory<TResult, TFactory>(params Type[] argumentTypes)
    {
        var binding = AddBinding([typeof(TFactory)]);
        // The Factory kind also makes the binding shared, whatever its scope.
        binding.Kind = ProviderKind.Factory;
        binding.ConcreteType = typeof(TFactory);
        binding.Factory = new FactorySpec(typeof(TResult), argumentTypes);
        return new FactoryBindingBuilder<TResult>(binding);
    }

    private BindingBuilder<T> BindAs<T>(Type[] contracts)
    {
        var builder = new BindingBuilder<T>(AddBinding(contracts));
        if (!typeof(T).IsAbstract && !typeof(T).IsInterface)
        {
            builder.To(typeof(T));
        }

        return builder;
    }

    private Binding AddBinding(Type[] contracts)
    {
        EnsureInstalling();
        // Reached by BindInterfacesTo on a type that implements no interface.
        if (contracts.Length == 0)
        {
            throw new InjectionException("A binding needs at least one contract (the type has no interfaces).");
        }

        // Unbind gives no index back: after removing 1 from 0, 1, 2 the next binding gets 3, so
        // binding order still holds.
        var binding = new Binding(this, m_nextBindingIndex++, contracts);
        m_bindings.Add(binding);
        return binding;
    }
}
