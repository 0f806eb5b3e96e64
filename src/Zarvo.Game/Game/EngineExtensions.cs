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
    /// <summary>Plays a one-shot effect at a point of the scene and removes it after its lifetime.</summary>
    public static void PlayEffect(this Engine engine, Scene scene, Func<Scene, ParticleEmitter>? template, Vector3 position, float lifetime)
    {
        if (template == null)
        {
            return;
        }

        EffectPool.Of(scene).Play(template, position, lifetime);
    }
}
