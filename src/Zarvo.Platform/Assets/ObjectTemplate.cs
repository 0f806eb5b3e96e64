using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Assets;

/// <summary>
/// An object tree built by code, instantiated any number of times. The build function fills a fresh
/// root (named after the template) with components and children; while it runs and while the tree is
/// injected, the root is suspended, so no component awakes before its injected members are set.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> m_build;

    public ObjectTemplate(string name, Action<SceneObject> build, params Type[] rootComponents)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        foreach (var t in rootComponents)
        {
            if (!typeof(Component).IsAssignableFrom(t))
            {
                throw new ArgumentException($"{t.FullName} is not a component type.", nameof(rootComponents));
            }
        }

        Name = name;
        m_build = build;
        RootComponents = rootComponents;
    }

    public string Name { get; }

    /// <summary>Component types the root is declared to carry, so references can be checked without building.</summary>
    public IReadOnlyList<Type> RootComponents { get; }

    public bool Carries(Type componentType) => RootComponents.Any(componentType.IsAssignableFrom);

    public bool Carries<T>()
        where T : class => Carries(typeof(T));

    /// <summary>Builds the tree under <paramref name="parent"/> (or as a root of the active scene), injects it, then wakes it.</summary>
    public SceneObject Instantiate(Engine engine, SceneObject? parent = null, IObjectInjector? injector = null) =>
        Instantiate(engine, parent, injector, null, null);

    /// <summary>As <see cref="Instantiate(Engine, SceneObject?, IObjectInjector?)"/>, with the root placed at a world position and rotation.</summary>
    public SceneObject Instantiate(Engine engine, Vector3 position, Quaternion rotation, SceneObject? parent = null, IObjectInjector? injector = null) =>
        Instantiate(engine, parent, injector, position, rotation);

    /// <summary>Builds the tree as a root of <paramref name="scene"/>, active or not, injects it, then wakes it.</summary>
    public SceneObject Instantiate(Scene scene, IObjectInjector? injector = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Fill(scene.Engine, scene.CreateObject(Name), injector, null, null);
    }

    public override string ToString() => Name;

    internal SceneObject Instantiate(Engine engine, SceneObject? parent, IObjectInjector? injector, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (parent != null && parent.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot instantiate '{Name}' under destroyed '{parent.Name}'.");
        }

        return Fill(engine, parent != null ? parent.CreateChild(Name) : engine.CreateObject(Name), injector, position, rotation);
    }

    private SceneObject Fill(Engine engine, SceneObject root, IObjectInjector? injector, Vector3? position, Quaternion? rotation)
    {
        root.Suspended = true;
        root.SourceTemplate = this;
        try
        {
            m_build(root);
            if (position.HasValue)
            {
                root.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                root.Transform.Rotation = rotation.Value;
            }

            injector?.InjectTree(root);
        }
        catch
        {
            // Nothing has awoken yet, so the half-built tree goes without any callbacks.
            engine.DestroyImmediate(root);
            throw;
        }

        root.Suspended = false;
        root.OnHierarchyActiveMaybeChanged(false);
        return root;
    }
}
