using System.Numerics;
using System.Runtime.CompilerServices;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// A scene's stone-on-stone clashes: both stones of a clash hear of it, so the first to report it plays the burst and
/// tells the listeners (the fight's sounds) once; the other's report of the same pair in the same frame is dropped.
/// </summary>
public sealed class StoneClashes : Component
{
    public const float EffectSeconds = 0.9f;

    private static readonly ConditionalWeakTable<Scene, StoneClashes> Clashes = new();

    private Stone? m_lastA;
    private Stone? m_lastB;
    private long m_lastFrame = -1;

    /// <summary>Heard once per clash, with where the stones met.</summary>
    public event Action<Vector3>? Clashed;

    /// <summary>Clashes so far in this scene.</summary>
    public int Count { get; private set; }

    /// <summary>The scene's clash list, made on first use.</summary>
    public static StoneClashes Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Clashes.TryGetValue(scene, out var clashes) && clashes.IsAlive())
        {
            return clashes;
        }

        clashes = scene.CreateObject(nameof(StoneClashes)).AddComponent<StoneClashes>();
        Clashes.AddOrUpdate(scene, clashes);
        return clashes;
    }

    /// <summary>One stone's word of a clash with another; the burst plays only for the first of the pair.</summary>
    internal void Report(Stone stone, Stone other, Vector3 point, Func<Scene, ParticleEmitter>? effect)
    {
        var frame = Engine.Time.FrameCount;
        if (frame == m_lastFrame && ((m_lastA == stone && m_lastB == other) || (m_lastA == other && m_lastB == stone)))
        {
            return;
        }

        m_lastFrame = frame;
        m_lastA = stone;
        m_lastB = other;
        Count++;
        Engine.PlayEffect(SceneObject.Scene, effect, point, EffectSeconds);
        Clashed?.Invoke(point);
    }
}
