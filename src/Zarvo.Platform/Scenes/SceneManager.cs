using Zarvo.Platform.Async;

namespace Zarvo.Platform.Scenes;

/// <summary>
/// Loads and unloads scenes. Loads are asynchronous: the scene is built on the main thread at the start
/// of the next frame, and the operation and <see cref="SceneLoaded"/> complete then.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine m_engine;
    private readonly List<SceneDefinition> m_registry = new();
    private readonly List<Scene> m_loaded = new();
    private Scene? m_active;

    internal SceneManager(Engine engine)
    {
        m_engine = engine;
        Persistent = new Scene(engine, PersistentSceneName, -1);
    }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Raised once a scene's objects are built and before any of them wakes, so a scene context can inject them;
    /// after the per-load preparation of <see cref="LoadSceneAsync(string, LoadSceneMode, Action{Scene}?)"/>.
    /// </summary>
    public event Action<Scene>? SceneBuilt;

    /// <summary>Holds objects kept alive across scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => m_loaded;

    public int SceneCountInRegistry => m_registry.Count;

    /// <summary>The scene new objects go to; an empty "Untitled" scene exists until a scene is loaded.</summary>
    public Scene ActiveScene
    {
        get
        {
            if (m_active == null)
            {
                m_active = new Scene(m_engine, "Untitled", -1);
                m_loaded.Add(m_active);
            }

            return m_active;
        }
    }

    /// <summary>Registers an authored scene; its build index is its position in registration order.</summary>
    public int Register(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0)
        {
            throw new InvalidOperationException($"Scene '{definition.Name}' is registered twice.");
        }

        m_registry.Add(definition);
        return m_registry.Count - 1;
    }

    public int IndexOf(string name) => m_registry.FindIndex(d => d.Name == name);

    public Scene? GetSceneByName(string name) => m_loaded.Find(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        }

        m_active = scene;
    }

    public AsyncOperation<Scene> LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(IndexOf(name), mode, name, null);

    /// <summary>As <see cref="LoadSceneAsync(string, LoadSceneMode)"/>; <paramref name="prepare"/> sees the built scene before its objects wake.</summary>
    public AsyncOperation<Scene> LoadSceneAsync(string name, LoadSceneMode mode, Action<Scene>? prepare) => LoadSceneAsync(IndexOf(name), mode, name, prepare);

    public AsyncOperation<Scene> LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(buildIndex, mode, buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), null);

    /// <summary>Loads at once. For hosts starting up and for tests; game code uses the asynchronous form.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        return LoadNow(index, mode, null);
    }

    /// <summary>A new empty scene loaded beside the others.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(m_engine, name, -1);
        m_loaded.Add(scene);
        return scene;
    }

    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        if (!scene.IsLoaded || scene == Persistent)
        {
            m_engine.Log.Error($"Cannot unload scene '{scene.Name}': it is not a loaded scene.");
            m_engine.Dispatcher.NextFrame(() => op.Fail("not loaded"));
            return op;
        }

        m_engine.Dispatcher.NextFrame(() =>
        {
            Unload(scene);
            op.Succeed();
        });
        return op;
    }

    /// <summary>Keeps a root object (and its children) alive when other scenes unload.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.Scene != Persistent)
        {
            root.MoveToScene(Persistent);
        }
    }

    private AsyncOperation<Scene> LoadSceneAsync(int index, LoadSceneMode mode, string label, Action<Scene>? prepare)
    {
        var op = new AsyncOperation<Scene>();
        if (index < 0 || index >= m_registry.Count)
        {
            m_engine.Log.Error($"Cannot load scene '{label}': it is not registered.");
            m_engine.Dispatcher.NextFrame(() => op.Fail($"Scene '{label}' is not registered."));
            return op;
        }

        op.Progress = 0.1f;
        m_engine.Dispatcher.NextFrame(() =>
        {
            Scene scene;
            try
            {
                scene = LoadNow(index, mode, prepare);
            }
            catch (Exception e)
            {
                m_engine.Log.Error($"Loading scene '{label}' failed: {e}");
                op.Fail(e.Message);
                return;
            }

            op.Succeed(scene);
        });
        return op;
    }

    private Scene LoadNow(int index, LoadSceneMode mode, Action<Scene>? prepare)
    {
        var definition = m_registry[index];
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in m_loaded.ToArray())
            {
                Unload(s);
            }
        }

        var scene = new Scene(m_engine, definition.Name, index);
        m_loaded.Add(scene);
        if (mode == LoadSceneMode.Single || m_active == null)
        {
            m_active = scene;
        }

        // Root objects stay asleep while the scene is built and prepared, as a template's do.
        scene.IsBuilding = true;
        try
        {
            definition.Build(scene);
            prepare?.Invoke(scene);
            Notify(SceneBuilt, h => ((Action<Scene>)h)(scene), "SceneBuilt");
        }
        finally
        {
            scene.IsBuilding = false;
            foreach (var root in scene.RootObjects.ToArray())
            {
                if (root.Suspended && !root.IsDestroyed)
                {
                    root.Suspended = false;
                    root.OnHierarchyActiveMaybeChanged(false);
                }
            }
        }

        Notify(SceneLoaded, h => ((Action<Scene, LoadSceneMode>)h)(scene, mode), "SceneLoaded");
        return scene;
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            m_engine.DestroyImmediate(root);
        }

        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        if (m_active == scene)
        {
            m_active = m_loaded.Count > 0 ? m_loaded[0] : null;
        }

        Notify(SceneUnloaded, h => ((Action<Scene>)h)(scene), "SceneUnloaded");
    }

    /// <summary>The scene change has happened: a broken listener is logged and keeps no other from hearing of it.</summary>
    private void Notify(Delegate? handlers, Action<Delegate> call, string what)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                m_engine.Log.Error($"A {what} listener failed: {e}");
            }
        }
    }
}
