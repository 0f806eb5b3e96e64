namespace Zarvo.Platform.Injection;

/// <summary>
/// Shapes one binding: what provides it (a type to create, an instance, a method), its scope and options.
/// Type and method bindings are transient unless made single; an instance is always single.
/// </summary>
public sealed class BindingBuilder<TContract>
{
    private readonly Binding m_binding;

    internal BindingBuilder(Binding binding)
    {
        m_binding = binding;
    }

    /// <summary>Create <typeparamref name="TConcrete"/> for this contract.</summary>
    public BindingBuilder<TContract> To<TConcrete>()
        where TConcrete : TContract => To(typeof(TConcrete));

    public BindingBuilder<TContract> To(Type concrete)
    {
        CheckAssignable(concrete);
        if (concrete.IsAbstract || concrete.IsInterface)
        {
            throw new InjectionException($"{TypeNames.Of(concrete)} is abstract and cannot be created for {m_binding.Describe()}.");
        }

        m_binding.Kind = ProviderKind.Type;
        m_binding.ConcreteType = concrete;
        return this;
    }

    /// <summary>Hand out this object. It is not injected unless it is also queued for injection.</summary>
    public BindingBuilder<TContract> FromInstance(TContract instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        CheckAssignable(instance.GetType());
        m_binding.Kind = ProviderKind.Instance;
        m_binding.Instance = instance;
        m_binding.ConcreteType = instance.GetType();
        return this;
    }

    /// <summary>Build the object with a method given the container that owns the binding.</summary>
    public BindingBuilder<TContract> FromMethod(Func<DiContainer, TContract> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        m_binding.Kind = ProviderKind.Method;
        m_binding.Method = c => method(c);
        m_binding.ConcreteType = typeof(TContract);
        return this;
    }

    /// <summary>One instance, shared with every other single binding of the same concrete type in this container.</summary>
    public BindingBuilder<TContract> AsSingle()
    {
        m_binding.Scope = BindingScope.Single;
        return this;
    }

    /// <summary>One instance for this binding.</summary>
    public BindingBuilder<TContract> AsCached()
    {
        m_binding.Scope = BindingScope.Cached;
        return this;
    }

    public BindingBuilder<TContract> AsTransient()
    {
        m_binding.Scope = BindingScope.Transient;
        return this;
    }

    /// <summary>Create the object when installation finishes instead of on first use.</summary>
    public BindingBuilder<TContract> NonLazy()
    {
        m_binding.NonLazy = true;
        return this;
    }

    /// <summary>Only members and parameters asking for this identifier receive the binding.</summary>
    public BindingBuilder<TContract> WithId(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        m_binding.Id = id;
        return this;
    }

    /// <summary>Where an initialisable single runs among the container's others (ascending; ties in binding order).</summary>
    public BindingBuilder<TContract> WithInitOrder(int order)
    {
        m_binding.InitOrder = order;
        return this;
    }

    private void CheckAssignable(Type concrete)
    {
        foreach (var contract in m_binding.Contracts)
        {
            if (!contract.IsAssignableFrom(concrete))
            {
                throw new InjectionException($"{TypeNames.Of(concrete)} cannot be bound to {TypeNames.Of(contract)}: it is not one.");
            }
        }
    }
}
