namespace Zarvo.Platform.Scenes;

/// <summary>
/// A node of a scene: a name, an own active flag, a transform and components.
/// Create one with <see cref="Scene.CreateObject"/>, <see cref="CreateChild"/> or a template.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> m_components = new();
    private Scene m_scene;
    private bool m_activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        m_scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public Engine Engine => m_scene.Engine;

    /// <summary>The scene of this object's root.</summary>
    public Scene Scene => Transform.Parent == null ? m_scene : Transform.Root.SceneObject.m_scene;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>Physics and render layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The template this object is the root of an instance of, if any: a copy is another instance of it.</summary>
    public Assets.ObjectTemplate? SourceTemplate { get; internal set; }

    public bool ActiveSelf => m_activeSelf;

    public bool ActiveInHierarchy => m_activeSelf && !Suspended && !IsDestroyed && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);

    public bool IsDestroyed { get; private set; }

    /// <summary>Active as far as this object goes: with an active parent, the same as <see cref="ActiveInHierarchy"/> without the walk up.</summary>
    internal bool ActiveUnderActiveParent => m_activeSelf && !Suspended && !IsDestroyed;

    internal bool DestroyQueued { get; set; }

    /// <summary>Set while a template is being built and injected: no life-cycle callbacks run yet.</summary>
    internal bool Suspended { get; set; }

    public IReadOnlyList<Component> Components => m_components;

    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(Scene, name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    public void SetActive(bool active)
    {
        if (active == m_activeSelf || IsDestroyed)
        {
            return;
        }

        var was = ActiveInHierarchy;
        m_activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>Adds a component built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>Fills a caller's list (cleared first) instead of making one, for code that runs every frame.</summary>
    public void GetComponents<T>(List<T> into)
        where T : class
    {
        into.Clear();
        foreach (var c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Components of this object and its descendants, depth first, this object first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into a caller's list (cleared first).</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }

        // By index: a foreach over the read-only view would box an enumerator per object.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(into, includeInactive);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null)
        {
            throw new InvalidOperationException("Only root objects move between scenes.");
        }

        m_scene.RemoveRoot(this);
        m_scene = scene;
        scene.AddRoot(this);
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent == null)
        {
            m_scene.AddRoot(this);
        }
        else
        {
            m_scene.RemoveRoot(this);
            m_scene = Transform.Parent.SceneObject.Scene;
        }
    }

    /// <summary>Runs awake, enable or disable callbacks where the effective active state changed.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        PropagateActive(now, isOrigin: true);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Counts changes to <see cref="Components"/>, so what is worked out from them can be kept until they change.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void RemoveComponent(Component component)
    {
        if (m_components.Remove(component))
        {
            ComponentsVersion++;
        }
    }

    private void PropagateActive(bool active, bool isOrigin)
    {
        // Children whose own flag is off were inactive before and stay so.
        if (!isOrigin && !m_activeSelf)
        {
            return;
        }

        // Callbacks may destroy, add or move components and children, or flip this object again:
        // walk snapshots, and stop once a nested change has already brought the tree to a new state.
        var lifecycle = Engine.Lifecycle;
        var componentCount = m_components.Count;
        var components = lifecycle.ComponentWalks.Take(componentCount);
        m_components.CopyTo(components);
        try
        {
            for (var i = 0; i < componentCount && ActiveInHierarchy == active; i++)
            {
                var c = components[i];
                if (c.SceneObjectOrNull != this || c.IsDestroyed)
                {
                    continue;
                }

                if (active)
                {
                    lifecycle.Activate(c);
                }
                else
                {
                    lifecycle.Deactivate(c);
                }
            }
        }
        finally
        {
            lifecycle.ComponentWalks.Give(components, componentCount);
        }

        var childCount = Transform.ChildCount;
        var children = lifecycle.ChildWalks.Take(childCount);
        for (var i = 0; i < childCount; i++)
        {
            children[i] = Transform.GetChild(i);
        }

        try
        {
            for (var i = 0; i < childCount && ActiveInHierarchy == active; i++)
            {
                var child = children[i];
                if (child.Parent == Transform && !child.SceneObject.IsDestroyed)
                {
                    child.SceneObject.PropagateActive(active, isOrigin: false);
                }
            }
        }
        finally
        {
            lifecycle.ChildWalks.Give(children, childCount);
        }
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }

        if (component.SceneObjectOrNull != null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.SceneObjectOrNull = this;
        m_components.Add(component);
        ComponentsVersion++;
        if (ActiveInHierarchy)
        {
            Engine.Lifecycle.Activate(component);
        }
    }
}
