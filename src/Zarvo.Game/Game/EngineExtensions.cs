using System.Collections;
using Zarvo.Platform;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Game;

internal static class EngineExtensions
{
    /// <summary>Destroys the object after the given game seconds, whatever becomes of whoever asked.</summary>
    public static void DestroyAfter(this Engine engine, SceneObject target, float seconds) => engine.Routines.Start(DestroyLater(engine, target, seconds));

    private static IEnumerator DestroyLater(Engine engine, SceneObject target, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        engine.Destroy(target);
    }
}
