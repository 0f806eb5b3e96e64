namespace Zarvo.Platform.Assets;

/// <summary>
/// The injector of an engine's templates instantiated without one of their own: the root container, once the
/// container has built the scene contexts.
/// </summary>
public static class DefaultInjector
{
    /// <summary>The engine's default injector, if a container has given one.</summary>
    public static IObjectInjector? ObjectInjector(this Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.TryGet<IObjectInjector>(out var injector) ? injector : null;
    }

    internal static void UseDefaultInjector(this Engine engine, IObjectInjector injector)
    {
        if (engine.Services.TryGet<IObjectInjector>(out _))
        {
            engine.Services.Replace(injector);
        }
        else
        {
            engine.Services.Add(injector);
        }
    }
}
