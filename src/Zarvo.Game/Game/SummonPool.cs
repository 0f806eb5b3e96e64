using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// Keeps a scene's stones and block slabs for reuse: one that has done its part is switched off (its body and shape
/// out of play) and waits for the next summon of the same template, so a fight makes no new objects once warmed.
/// </summary>
// Kept apart by the injector that made them too, so a summon is always injected by the one its fighter asks for.
public sealed class SummonPool : ScenePool<SummonPool, (ObjectTemplate Template, IObjectInjector? Injector), SceneObject>
{
    private readonly Dictionary<SceneObject, (ObjectTemplate Template, IObjectInjector? Injector)> m_keys = [];

    /// <summary>Objects made so far, warm-up included.</summary>
    public int MadeCount { get; private set; }

    /// <summary>
    /// Clears the last fight's stones and slabs from a scene: those of its pool go back to it (and stay made for the
    /// next fight), any other is destroyed at once.
    /// </summary>
    public static void ClearScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var pool = Existing(scene);

        foreach (var stone in scene.FindAll<Stone>(includeInactive: true))
        {
            Reclaim(scene, stone, pool);
        }

        foreach (var block in scene.FindAll<BlockStone>(includeInactive: true))
        {
            Reclaim(scene, block, pool);
        }
    }

    /// <summary>A summon that came from <paramref name="pool"/> goes back to it (ending its part if still in play); any other is destroyed now.</summary>
    private static void Reclaim<T>(Scene scene, T summon, SummonPool? pool)
        where T : Component, IPooledSummon
    {
        if (pool == null || summon.Pool != pool)
        {
            scene.Engine.DestroyImmediate(summon.SceneObject);
            return;
        }

        if (summon.InUse)
        {
            summon.Finish();
        }
    }

    /// <summary>Makes idle objects of a template ahead of their first use, up to <paramref name="count"/> waiting, their effects ready to play.</summary>
    public void Warm(ObjectTemplate template, int count, IObjectInjector? injector)
    {
        ArgumentNullException.ThrowIfNull(template);
        var idle = IdleOf((template, injector));
        Prune(idle);
        while (idle.Count < count)
        {
            var made = Make(template, injector);
            made.SetActive(false);

            // A slab's dust, say: its first play takes nothing either.
            foreach (var effect in made.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            {
                effect.Prepare();
            }

            idle.Push(made);
        }
    }

    /// <summary>An object of the template, active and awake: a waiting one when there is one, else a new one.</summary>
    public SceneObject Take(ObjectTemplate template, IObjectInjector? injector)
    {
        ArgumentNullException.ThrowIfNull(template);
        var idle = IdleOf((template, injector));
        while (idle.Count > 0)
        {
            var candidate = idle.Pop();
            if (candidate.IsAlive())
            {
                candidate.SetActive(true);
                return candidate;
            }

            m_keys.Remove(candidate);
        }

        return Make(template, injector);
    }

    /// <summary>Switches the object off and keeps it for the next <see cref="Take"/> of its template; one of no pool's template is destroyed.</summary>
    public void Return(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.IsDestroyed)
        {
            return;
        }

        if (!m_keys.TryGetValue(o, out var key) || !TryIdleOf(key, out var idle))
        {
            Engine.Destroy(o);
            return;
        }

        if (!o.ActiveSelf)
        {
            // Already waiting.
            return;
        }

        o.SetActive(false);
        idle.Push(o);
    }

    private SceneObject Make(ObjectTemplate template, IObjectInjector? injector)
    {
        MadeCount++;
        var made = template.Instantiate(SceneObject.Scene, injector);
        m_keys[made] = (template, injector);
        foreach (var c in made.Components)
        {
            if (c is IPooledSummon pooled)
            {
                pooled.Pool = this;
            }
        }

        // Its parts that show only now and then (a stone's turned-back marker) keep their room among the renderers.
        foreach (var renderer in made.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Prepare();
        }

        return made;
    }

    private void Prune(Stack<SceneObject> idle)
    {
        while (idle.Count > 0 && !idle.Peek().IsAlive())
        {
            m_keys.Remove(idle.Pop());
        }
    }
}
