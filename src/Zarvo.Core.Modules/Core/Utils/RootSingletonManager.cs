using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Utils;

/// <summary>
/// Base of a service manager that must exist once: the first instance becomes a named root object kept
/// across scene loads; any later one removes its own object at once.
/// </summary>
public abstract class RootSingletonManager<T> : Component
    where T : RootSingletonManager<T>
{
    protected static T? Instance { get; private set; }

    protected override void Awake()
    {
        // A stale instance from an engine that has since shut down no longer counts.
        if (Instance.IsAlive() && Instance != this)
        {
            Engine.DestroyImmediate(SceneObject);
            return;
        }

        SceneObject.Name = typeof(T).Name;
        Transform.SetParent(null);
        Instance = (T)this;
        Engine.Scenes.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
