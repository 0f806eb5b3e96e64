using Zarvo.Platform.Scenes;

namespace Zarvo.Core.UI.Utils;

/// <summary>
/// A pool of components: new ones are copies of the prototype's object (instances of its template) under the
/// prototype's parent. A rented instance is active; a returned one waits inactive for the next rent.
/// </summary>
public class ComponentPool<T>
    where T : Component
{
    private readonly Stack<T> m_free = new();
    private readonly T m_proto;

    public ComponentPool(T proto)
    {
        ArgumentNullException.ThrowIfNull(proto);
        if (proto.SceneObject.SourceTemplate == null)
        {
            throw new ArgumentException($"The pool's prototype '{proto.Name}' is not a template instance, so it cannot be copied.", nameof(proto));
        }

        m_proto = proto;
    }

    public int FreeCount => m_free.Count;

    public T Rent()
    {
        while (m_free.Count > 0)
        {
            var pooled = m_free.Pop();
            if (!pooled.IsDestroyed)
            {
                pooled.SceneObject.SetActive(true);
                return pooled;
            }
        }

        var o = m_proto.SceneObject;
        var copy = o.SourceTemplate!.Instantiate(o.Engine, o.Parent);
        copy.SetActive(true);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"A copy of '{o.Name}' has no {typeof(T).Name}.");
    }

    public void Return(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (instance.IsDestroyed || m_free.Contains(instance))
        {
            return;
        }

        instance.SceneObject.SetActive(false);
        m_free.Push(instance);
    }

    /// <summary>Destroys every waiting instance.</summary>
    public void Clear()
    {
        while (m_free.Count > 0)
        {
            var pooled = m_free.Pop();
            if (!pooled.IsDestroyed)
            {
                pooled.Engine.Destroy(pooled.SceneObject);
            }
        }
    }
}
