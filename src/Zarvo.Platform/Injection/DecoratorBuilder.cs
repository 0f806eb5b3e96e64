namespace Zarvo.Platform.Injection;

/// <summary>Names what wraps a contract: whatever is bound to it last, in this container or a child, is handed out wrapped.</summary>
public sealed class DecoratorBuilder<TContract>
    where TContract : class
{
    private readonly DiContainer m_container;

    internal DecoratorBuilder(DiContainer container)
    {
        m_container = container;
    }

    /// <summary>Wrap in <typeparamref name="TDecorator"/>, which takes the wrapped object as a constructor parameter or injected member.</summary>
    public void With<TDecorator>()
        where TDecorator : class, TContract
    {
        if (typeof(TDecorator).IsAbstract)
        {
            throw new InjectionException($"{TypeNames.Of(typeof(TDecorator))} is abstract and cannot decorate {TypeNames.Of(typeof(TContract))}.");
        }

        m_container.AddDecorator(new Decorator(typeof(TContract), m_container, typeof(TDecorator), null));
    }

    /// <summary>Wrap with a method given the wrapped object and the container that declared the decorator.</summary>
    public void With(Func<TContract, DiContainer, TContract> wrap)
    {
        ArgumentNullException.ThrowIfNull(wrap);
        m_container.AddDecorator(new Decorator(typeof(TContract), m_container, null, (inner, c) => wrap((TContract)inner, c)));
    }
}
