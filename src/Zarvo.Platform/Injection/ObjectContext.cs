namespace Zarvo.Platform.Injection;

/// <summary>Sits on the root of a template instance that has its own container; destroying the object disposes it.</summary>
public sealed class ObjectContext : Context
{
    public static ObjectContext Attach(Scenes.SceneObject root, DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(root);
        var context = root.AddComponent<ObjectContext>();
        context.Container = container;
        return context;
    }

    protected override void OnDestroy()
    {
        Container?.Dispose();
        Container = null;
    }
}
