namespace Zarvo.Platform.Loop;

/// <summary>Platform facilities of one engine (physics world, input, renderer, assets), by type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> m_services = new();

    public void Set<T>(T service)
        where T : class => m_services[typeof(T)] = service;

    public T Get<T>()
        where T : class => TryGet<T>(out var s) ? s : throw new InvalidOperationException($"No {typeof(T).Name} is installed on this engine.");

    public bool TryGet<T>(out T service)
        where T : class
    {
        if (m_services.TryGetValue(typeof(T), out var o))
        {
            service = (T)o;
            return true;
        }

        service = null!;
        return false;
    }
}
