using System.Collections;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Game;

internal static class EngineExtensions
{
    /// <summary>Destroys the object after the given game seconds, whatever becomes of whoever asked.</summary>
    public static void DestroyAfter(this Engine engine, SceneObject target, float seconds) => engine.Routines.Start(DestroyLater(engine, target, seconds));

    /// <summary>The injector the engine offers as a service, if any: what a template instantiated without one of its own uses.</summary>
    public static IObjectInjector? ObjectInjector(this Engine engine) =>
        engine.Services.TryGet<IObjectInjector>(out var injector) ? injector : null;

    private static IEnumerator DestroyLater(Engine engine, SceneObject target, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        engine.Destroy(target);
    }
}
