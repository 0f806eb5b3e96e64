namespace Zarvo.Platform.Scenes;

/// <summary>A loaded scene: a name, its build index and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_roots = new();

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>Position in the scene registry; -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>True while the scene's definition builds it: new root objects start asleep.</summary>
    internal bool IsBuilding { get; set; }

    public IReadOnlyList<SceneObject> RootObjects => m_roots;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"Scene '{Name}' is unloaded.");
        }

        if (parent != null)
        {
            return parent.CreateChild(name);
        }

        var o = new SceneObject(this, name) { Suspended = IsBuilding };
        m_roots.Add(o);
        return o;
    }

    /// <summary>Every component of type T in this scene, depth first.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var root in m_roots.ToArray())
        {
            root.CollectInChildren(list, includeInactive);
        }

        return list;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";

    internal void AddRoot(SceneObject o)
    {
        if (!m_roots.Contains(o))
        {
            m_roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => m_roots.Remove(o);
}
