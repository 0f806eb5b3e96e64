namespace Zarvo.Platform.Injection;

/// <summary>Base of bound factories: the container hands it the way to make its product when it creates the factory.</summary>
public abstract class PlaceholderFactoryBase
{
    private Func<TypedArg[], object?>? m_create;

    internal void Attach(Func<TypedArg[], object?> create) => m_create = create;

    private protected object? CreateWith(params TypedArg[] args)
    {
        if (m_create == null)
        {
            throw new InvalidOperationException($"{GetType().Name} was not created by a container; bind it with BindFactory and resolve it.");
        }

        return m_create(args);
    }
}
