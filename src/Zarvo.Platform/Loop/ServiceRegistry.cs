namespace Zarvo.Platform.Loop;

/// <summary>
/// Platform facilities of one engine (physics world, input, renderer, assets), by type. Each is added once, when the
/// engine is composed; code finds them with <see cref="Get{T}"/>.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> m_services = new();

    /// <summary>Adds a facility; a second one of the same type is an error (the composition installs each once).</summary>
    public void Add<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!m_services.TryAdd(typeof(T), service))
        {
            throw new InvalidOperationException($"A {typeof(T).Name} is already installed on this engine.");
        }
    }

    /// <summary>Puts another facility in the place of an installed one (a stand-in the composition or a test chooses).</summary>
    public void Replace<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!m_services.ContainsKey(typeof(T)))
        {
            throw new InvalidOperationException($"No {typeof(T).Name} is installed on this engine to replace.");
        }

        m_services[typeof(T)] = service;
    }

    public T Get<T>()
        where T : class => TryGet<T>(out var s)
            ? s
            : throw new InvalidOperationException($"No {typeof(T).Name} is installed on this engine: the host's composition installs the engine's systems (EngineSystems.Install).");

    /// <summary>For facilities a composition may leave out (an asset loader, an object injector).</summary>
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
