using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Injection;

/// <summary>
/// Gives every scene loaded on the engine a child container of the root container: the scene's extra bindings
/// are installed in it and its objects are injected from it before any of them wakes, as template instances are.
/// The container is disposed when its scene unloads. A scene whose bindings fail still loads, injected from the
/// root container, with the failure logged.
/// </summary>
public sealed class SceneContexts : IDisposable
{
    public const string ContextObjectName = "SceneContext";

    private readonly Engine m_engine;
    private readonly DiContainer m_root;
    private readonly Dictionary<Scene, SceneContext> m_contexts = new(ReferenceEqualityComparer.Instance);

    /// <summary>Also makes <paramref name="root"/> the injector of templates instantiated without one of their own.</summary>
    public SceneContexts(Engine engine, DiContainer root)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(root);
        m_engine = engine;
        m_root = root;
        engine.Scenes.SceneBuilt += OnSceneBuilt;
        engine.Scenes.SceneUnloaded += OnSceneUnloaded;
        engine.UseDefaultInjector(root);
    }

    /// <summary>Loads a scene whose container first gets <paramref name="extraBindings"/> (given the scene's root objects).</summary>
    public AsyncOperation<Scene> LoadSceneAsync(string name, LoadSceneMode mode, Action<DiContainer, IReadOnlyList<SceneObject>>? extraBindings) =>
        m_engine.Scenes.LoadSceneAsync(name, mode, scene => Create(scene, extraBindings));

    public SceneContext? ContextOf(Scene scene) => m_contexts.GetValueOrDefault(scene);

    public void Dispose()
    {
        m_engine.Scenes.SceneBuilt -= OnSceneBuilt;
        m_engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
        foreach (var context in m_contexts.Values)
        {
            context.Container?.Dispose();
        }

        m_contexts.Clear();
    }

    private void OnSceneBuilt(Scene scene)
    {
        if (!m_contexts.ContainsKey(scene))
        {
            Create(scene, null);
        }
    }

    private void Create(Scene scene, Action<DiContainer, IReadOnlyList<SceneObject>>? extraBindings)
    {
        var roots = scene.RootObjects.ToArray();
        var context = scene.CreateObject(ContextObjectName).AddComponent<SceneContext>();
        context.Scene = scene;
        m_contexts[scene] = context;
        var container = m_root.CreateChild();
        try
        {
            container.Bind([typeof(Context), typeof(SceneContext)]).FromInstance(context);
            extraBindings?.Invoke(container, roots);

            // Queued, every object is injected before the container's initialisables run.
            foreach (var root in roots)
            {
                foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
                {
                    container.QueueForInject(component);
                }
            }

            container.FinishInstall();
            context.Container = container;
        }
        catch (Exception e)
        {
            m_engine.Log.Error($"The bindings of scene '{scene.Name}' failed; its objects are injected from the root container: {e}");
            container.Dispose();
            InjectFromRoot(scene, roots);
        }
    }

    private void InjectFromRoot(Scene scene, SceneObject[] roots)
    {
        foreach (var root in roots)
        {
            try
            {
                m_root.InjectTree(root);
            }
            catch (Exception e)
            {
                m_engine.Log.Error($"Injecting '{root.Name}' of scene '{scene.Name}' failed: {e}");
            }
        }
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (m_contexts.Remove(scene, out var context))
        {
            context.Container?.Dispose();
            context.Container = null;
        }
    }
}
