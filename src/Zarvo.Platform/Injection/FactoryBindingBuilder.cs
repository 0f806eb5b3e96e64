namespace Zarvo.Platform.Injection;

/// <summary>Shapes a factory binding: the product type to create, a custom maker, an identifier.</summary>
public sealed class FactoryBindingBuilder<TResult>
{
    private readonly Binding m_binding;

    internal FactoryBindingBuilder(Binding binding)
    {
        m_binding = binding;
    }

    /// <summary>Make <typeparamref name="TProduct"/> (a subtype of the result) on each call.</summary>
    public FactoryBindingBuilder<TResult> To<TProduct>()
        where TProduct : TResult
    {
        if (typeof(TProduct).IsAbstract || typeof(TProduct).IsInterface)
        {
            throw new InjectionException($"{TypeNames.Of(typeof(TProduct))} is abstract and cannot be made by {m_binding.Describe()}.");
        }

        m_binding.Factory!.ProductType = typeof(TProduct);
        return this;
    }

    /// <summary>
    /// Route every call through <typeparamref name="TCustom"/>, created once by the container, which must implement
    /// the <see cref="IFactory{TResult}"/> of the same arguments.
    /// </summary>
    public FactoryBindingBuilder<TResult> FromFactory<TCustom>()
        where TCustom : class
    {
        var spec = m_binding.Factory!;
        if (!spec.FactoryInterface.IsAssignableFrom(typeof(TCustom)))
        {
            throw new InjectionException($"{TypeNames.Of(typeof(TCustom))} does not implement {TypeNames.Of(spec.FactoryInterface)}, which {m_binding.Describe()} needs.");
        }

        spec.CustomFactoryType = typeof(TCustom);
        return this;
    }

    public FactoryBindingBuilder<TResult> WithId(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        m_binding.Id = id;
        return this;
    }
}
