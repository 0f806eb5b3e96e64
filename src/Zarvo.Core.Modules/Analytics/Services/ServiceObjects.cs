using Zarvo.Platform;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Analytics.Services;

/// <summary>
/// Service components an installer creates: each on its own object, built inactive, bound under its type,
/// injected with the container's queued objects, then woken once installation has finished.
/// </summary>
public sealed class ServiceObjects : IInitializable
{
    private readonly List<SceneObject> m_objects = new();
    private readonly Engine m_engine;

    private ServiceObjects(Engine engine)
    {
        m_engine = engine;
    }

    /// <summary>Starts a set for this installer; its objects wake when the container initialises.</summary>
    public static ServiceObjects Begin(DiContainer container, Engine engine, int initOrder = -100)
    {
        var objects = new ServiceObjects(engine);
        container.Bind<IInitializable>().FromInstance(objects).WithInitOrder(initOrder);
        return objects;
    }

    /// <summary>A new object with the component, bound under the component's type and its base type when given.</summary>
    public T Create<T>(DiContainer container, Type? alsoAs = null)
        where T : Component, new()
    {
        var o = m_engine.CreateObject(typeof(T).Name);
        o.SetActive(false);
        var component = o.AddComponent<T>();
        Bind(container, component, alsoAs);
        m_objects.Add(o);
        return component;
    }

    /// <summary>Another component on an object this set made.</summary>
    public T Add<T>(DiContainer container, SceneObject o)
        where T : Component, new()
    {
        var component = o.AddComponent<T>();
        Bind(container, component, null);
        return component;
    }

    public void Initialize()
    {
        foreach (var o in m_objects)
        {
            if (!o.IsDestroyed)
            {
                o.SetActive(true);
            }
        }
    }

    private static void Bind<T>(DiContainer container, T component, Type? alsoAs)
        where T : Component
    {
        if (alsoAs == null)
        {
            container.BindInstance(component);
        }
        else
        {
            container.Bind(typeof(T), alsoAs).FromInstance(component);
        }

        container.QueueForInject(component);
    }
}
