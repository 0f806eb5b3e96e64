using System.Runtime.CompilerServices;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// A scene's one pool of a kind: idle objects kept by what makes them (a template), each waiting for the next ask of
/// the same kind, so a fight makes no new objects once each kind has been seen. One object of the scene holds it.
/// </summary>
public abstract class ScenePool<TSelf, TKey, TItem> : Component
    where TSelf : ScenePool<TSelf, TKey, TItem>, new()
    where TKey : notnull
{
    private static readonly ConditionalWeakTable<Scene, TSelf> Pools = new();

    private readonly Dictionary<TKey, Stack<TItem>> m_idle = [];

    /// <summary>Objects waiting to be reused, over every template.</summary>
    public int IdleCount
    {
        get
        {
            var count = 0;
            foreach (var stack in m_idle.Values)
            {
                count += stack.Count;
            }

            return count;
        }
    }

    /// <summary>The scene's pool, made on first use.</summary>
    public static TSelf Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Existing(scene) ?? Made(scene);
    }

    /// <summary>The scene's pool when it has a live one.</summary>
    protected static TSelf? Existing(Scene scene) => Pools.TryGetValue(scene, out var pool) && pool.IsAlive() ? pool : null;

    /// <summary>The idle objects of one template.</summary>
    protected Stack<TItem> IdleOf(TKey key)
    {
        if (!m_idle.TryGetValue(key, out var idle))
        {
            idle = new Stack<TItem>();
            m_idle.Add(key, idle);
        }

        return idle;
    }

    /// <summary>The idle objects of one template, when it has been seen.</summary>
    protected bool TryIdleOf(TKey key, out Stack<TItem> idle) => m_idle.TryGetValue(key, out idle!);

    private static TSelf Made(Scene scene)
    {
        var pool = scene.CreateObject(typeof(TSelf).Name).AddComponent<TSelf>();
        Pools.AddOrUpdate(scene, pool);
        return pool;
    }
}
