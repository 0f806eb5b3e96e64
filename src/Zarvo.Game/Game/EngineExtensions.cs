using System.Collections;
using System.Numerics;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Timing;

namespace Zarvo.Game;

internal static class EngineExtensions
{
    /// <summary>Destroys the object after the given game seconds, whatever becomes of whoever asked.</summary>
    public static void DestroyAfter(this Engine engine, SceneObject target, float seconds) => engine.Routines.Start(DestroyLater(engine, target, seconds));

    /// <summary>The injector the engine offers as a service, if any: what a template instantiated without one of its own uses.</summary>
    public static IObjectInjector? ObjectInjector(this Engine engine) =>
        engine.Services.TryGet<IObjectInjector>(out var injector) ? injector : null;

    /// <summary>Plays a one-shot effect at a point of the scene and removes it after its lifetime.</summary>
    public static void PlayEffect(this Engine engine, Scene scene, Func<Scene, ParticleEmitter>? template, Vector3 position, float lifetime)
    {
        if (template == null)
        {
            return;
        }

        EffectPool.Of(scene).Play(template, position, lifetime);
    }

    /// <summary>
    /// Lifts a body from <paramref name="start"/> to its placement (plus <paramref name="offset"/>) over the given
    /// game seconds, following the placement if it moves meanwhile.
    /// </summary>
    public static IEnumerator RiseTo(this Transform body, GameTime time, Transform placement, Vector3 start, Vector3 offset, float seconds)
    {
        body.Position = start;
        body.Rotation = placement.Rotation;
        return RoutineUtility.LerpRoutine(
            time,
            t =>
            {
                t = Math.Clamp(t, 0f, 1f);
                body.Position = start + ((placement.Position + offset - start) * t);
                body.Rotation = placement.Rotation;
            },
            seconds);
    }

    private static IEnumerator DestroyLater(Engine engine, SceneObject target, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        engine.Destroy(target);
    }
}
