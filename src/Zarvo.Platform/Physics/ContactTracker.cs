using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Physics;

/// <summary>
/// The touching pairs of one world: after each library step it reads which collider pairs touch, keeps a record per
/// pair (pooled), and delivers enter, stay and exit reports to <see cref="ICollisionListener"/> components.
/// </summary>
internal sealed class ContactTracker
{
    // Pairs made ahead in the library's pair tables for each pair reserved (see WarmArbiterTable): the busiest table
    // then still has room when the pairs at once are spread unevenly over them.
    private const int ArbiterWarmFactor = 4;

    // Keys made ahead per processor, since the library keeps about one pair table per processor: with this many,
    // the chance that a table gets none is below one in ten million.
    private const int ArbiterKeysPerTable = 16;

    private readonly CollisionMatrix m_matrix;
    private readonly World m_world;
    private readonly List<Rigidbody> m_bodies;
    private readonly Dictionary<ulong, Collider> m_byShape;
    private readonly ILog m_log;
    private readonly Dictionary<long, ContactPair> m_pairs = new();
    private readonly List<(ContactPair Pair, CollisionEventKind Kind)> m_events = new();
    private readonly List<long> m_ended = new();
    private readonly List<Arbiter> m_dropArbiters = new();
    private readonly HashSet<Arbiter> m_dropSeen = new();

    // Pairs whose contact ended or lost a side: reports of this step may still name them, so they go back to the
    // free list only when the next step begins.
    private readonly List<ContactPair> m_released = new();
    private readonly Stack<ContactPair> m_freePairs = new();
    private readonly List<Component> m_listeners = new();
    private int m_stamp;
    private int m_arbitersWarmed;

    public ContactTracker(CollisionMatrix matrix, World world, List<Rigidbody> bodies, Dictionary<ulong, Collider> byShape, ILog log)
    {
        m_matrix = matrix;
        m_world = world;
        m_bodies = bodies;
        m_byShape = byShape;
        m_log = log;
    }

    /// <summary>True while reports are being delivered: a listener stepping the world then is ignored.</summary>
    public bool Dispatching { get; private set; }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Makes records ahead for up to <paramref name="pairs"/> pairs at once, and with <paramref name="warmLibrary"/> the library's pair tables too.</summary>
    public void Reserve(int pairs, bool warmLibrary)
    {
        while (m_freePairs.Count + m_pairs.Count + m_released.Count < pairs)
        {
            m_freePairs.Push(new ContactPair());
        }

        m_pairs.EnsureCapacity(pairs);
        m_events.EnsureCapacity(pairs * 2);
        m_ended.EnsureCapacity(pairs);
        m_released.EnsureCapacity(pairs);
        if (warmLibrary)
        {
            WarmArbiterTable(pairs == 0 ? 0 : (pairs * ArbiterWarmFactor) + ((Environment.ProcessorCount + 8) * ArbiterKeysPerTable));
        }
    }

    /// <summary>
    /// The library files each touching pair under a key spread over several tables (by a hash seeded per process, about
    /// one table per processor), each made and grown as a pair first lands in it, and offers no way to size them. Pairs
    /// made and removed here, between two bodies that take no part in play, grow every table past what that many pairs
    /// at once would need; a fixed number of keys left a table empty in some processes, so a few more per processor
    /// are made too. The pair objects and contact slots they used are kept by the library for reuse too.
    /// </summary>
    private void WarmArbiterTable(int keys)
    {
        if (keys <= m_arbitersWarmed)
        {
            return;
        }

        var first = m_world.CreateRigidBody();
        var second = m_world.CreateRigidBody();
        m_dropArbiters.Clear();
        for (var i = m_arbitersWarmed; i < keys; i++)
        {
            // Far above any identifier the library hands out to its shapes.
            m_world.GetOrCreateArbiter(ulong.MaxValue - (ulong)i, ulong.MaxValue - (ulong)keys - 1, first, second, out var arbiter);
            m_dropArbiters.Add(arbiter);
        }

        foreach (var arbiter in m_dropArbiters)
        {
            m_world.Remove(arbiter);
        }

        m_dropArbiters.Clear();
        m_world.Remove(first);
        m_world.Remove(second);
        m_arbitersWarmed = keys;
    }

    public void RecyclePairs()
    {
        for (var i = 0; i < m_released.Count; i++)
        {
            m_freePairs.Push(m_released[i]);
        }

        m_released.Clear();
    }

    public void DropPairs(Collider c)
    {
        if (m_pairs.Count == 0)
        {
            return;
        }

        m_ended.Clear();
        foreach (var (key, pair) in m_pairs)
        {
            if (pair.A == c || pair.B == c)
            {
                pair.Dropped = true;
                m_ended.Add(key);
                m_released.Add(pair);
            }
        }

        foreach (var key in m_ended)
        {
            m_pairs.Remove(key);
        }

        m_ended.Clear();
    }

    /// <summary>Contacts already made between layers that were told to ignore each other end at once.</summary>
    public void DropFilteredContacts()
    {
        m_dropArbiters.Clear();
        foreach (var rb in m_bodies)
        {
            if (rb.Body == null)
            {
                continue;
            }

            foreach (var arbiter in rb.Body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (m_byShape.TryGetValue(data.Key.Key1, out var a) && m_byShape.TryGetValue(data.Key.Key2, out var b) && !m_matrix.ShouldCollide(a, b))
                {
                    m_dropArbiters.Add(arbiter);
                }
            }
        }

        RemoveDroppedArbiters();
    }

    public void DropArbitersOf(Jitter2.Dynamics.RigidBody body)
    {
        m_dropArbiters.Clear();
        foreach (var arbiter in body.Contacts)
        {
            m_dropArbiters.Add(arbiter);
        }

        RemoveDroppedArbiters();
    }

    private void RemoveDroppedArbiters()
    {
        foreach (var arbiter in m_dropArbiters)
        {
            if (m_dropSeen.Add(arbiter))
            {
                m_world.Remove(arbiter);
            }
        }

        m_dropArbiters.Clear();
        m_dropSeen.Clear();
    }

    public void CollectContacts()
    {
        var stamp = ++m_stamp;
        for (var i = 0; i < m_bodies.Count; i++)
        {
            var body = m_bodies[i].Body;
            if (body == null || body.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!m_byShape.TryGetValue(data.Key.Key1, out var a) || !m_byShape.TryGetValue(data.Key.Key2, out var b))
                {
                    continue;
                }

                if (!m_matrix.ShouldCollide(a, b))
                {
                    m_dropArbiters.Add(arbiter);
                    continue;
                }

                var key = PairKey(a.Id, b.Id);
                if (m_pairs.TryGetValue(key, out var pair))
                {
                    if (pair.Stamp == stamp)
                    {
                        continue;
                    }
                }
                else
                {
                    if (data.UsageMask == 0)
                    {
                        // Not touching yet in any point this library step reports.
                        continue;
                    }

                    pair = m_freePairs.Count > 0 ? m_freePairs.Pop() : new ContactPair();
                    pair.Reset(a, b);
                    m_pairs.Add(key, pair);
                }

                pair.Stamp = stamp;
                if ((!Listens(a) && !Listens(b)) || (!pair.Entered && data.UsageMask == 0))
                {
                    // Nobody to tell: the touch is only tracked, and a listener added later hears it begin then (if
                    // it is still touching: a record whose points a teleport discarded begins nothing).
                    continue;
                }

                ReadContacts(pair, arbiter, ref data);
                m_events.Add((pair, pair.Entered ? CollisionEventKind.Stay : CollisionEventKind.Enter));
                pair.Entered = true;
            }
        }

        if (m_dropArbiters.Count > 0)
        {
            RemoveDroppedArbiters();
        }

        foreach (var (key, pair) in m_pairs)
        {
            if (pair.Stamp != stamp)
            {
                m_ended.Add(key);
            }
        }

        foreach (var key in m_ended)
        {
            var pair = m_pairs[key];
            m_pairs.Remove(key);
            pair.ForA.ClearContacts();
            pair.ForB.ClearContacts();
            if (pair.Entered)
            {
                m_events.Add((pair, CollisionEventKind.Exit));
            }

            m_released.Add(pair);
        }

        m_ended.Clear();
    }

    /// <summary>
    /// Whether a contact listener sits on the collider's object or on its body's, the reports' two receivers. Worked
    /// out again only when a component comes or goes on either: walking both every step for every touching pair cost
    /// more than the library's own work on a pair at rest.
    /// </summary>
    private static bool Listens(Collider c)
    {
        var own = c.SceneObject;
        var body = c.Owner?.SceneObjectOrNull;
        var cache = c.ListenerCache;
        if (cache.Own == own && cache.OwnVersion == own.ComponentsVersion && cache.Body == body && (body == null || cache.BodyVersion == body.ComponentsVersion))
        {
            return cache.Listens;
        }

        var listens = HasListener(own) || (body != null && body != own && HasListener(body));
        c.ListenerCache = (listens, own, own.ComponentsVersion, body, body?.ComponentsVersion ?? 0);
        return listens;
    }

    private static bool HasListener(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ICollisionListener)
            {
                return true;
            }
        }

        return false;
    }

    private static void ReadContacts(ContactPair pair, Arbiter arbiter, ref ContactData data)
    {
        if (data.UsageMask == 0)
        {
            // Points were discarded by a teleport and come back next step; keep the last ones.
            return;
        }

        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();

        // The library's normal points from its first body toward its second.
        var aIsFirst = pair.A.Host == arbiter.Body1;
        var p1 = arbiter.Body1.Position.ToNumerics();
        var p2 = arbiter.Body2.Position.ToNumerics();
        AddPoint(pair, ref data.Contact0, data.UsageMask & ContactData.MaskContact0, p1, p2, aIsFirst);
        AddPoint(pair, ref data.Contact1, data.UsageMask & ContactData.MaskContact1, p1, p2, aIsFirst);
        AddPoint(pair, ref data.Contact2, data.UsageMask & ContactData.MaskContact2, p1, p2, aIsFirst);
        AddPoint(pair, ref data.Contact3, data.UsageMask & ContactData.MaskContact3, p1, p2, aIsFirst);
    }

    private static void AddPoint(ContactPair pair, ref ContactData.Contact contact, uint used, Vector3 body1, Vector3 body2, bool aIsFirst)
    {
        if (used == 0)
        {
            return;
        }

        var onFirst = body1 + contact.RelativePosition1.ToNumerics();
        var onSecond = body2 + contact.RelativePosition2.ToNumerics();
        var normal = contact.Normal.ToNumerics();
        var separation = Vector3.Dot(onSecond - onFirst, normal);
        var point = (onFirst + onSecond) * 0.5f;
        var towardA = aIsFirst ? -normal : normal;
        pair.ForA.AddContact(point, towardA, separation);
        pair.ForB.AddContact(point, -towardA, separation);
    }

    /// <summary>Delivers this step's reports; false when there were none.</summary>
    public bool Dispatch()
    {
        if (m_events.Count == 0)
        {
            return false;
        }

        Dispatching = true;
        try
        {
            for (var i = 0; i < m_events.Count; i++)
            {
                var (pair, kind) = m_events[i];
                Deliver(pair, pair.A, pair.ForA, kind);
                Deliver(pair, pair.B, pair.ForB, kind);
            }
        }
        finally
        {
            m_events.Clear();
            Dispatching = false;
        }

        return true;
    }

    /// <summary>Forgets every pair, at the world's end.</summary>
    public void Clear() => m_pairs.Clear();

    private void Deliver(ContactPair pair, Collider receiver, Collision collision, CollisionEventKind kind)
    {
        var own = receiver.SceneObject;
        DeliverTo(own, pair, collision, kind);
        var body = receiver.Owner;
        if (body != null && body.SceneObjectOrNull != null && body.SceneObject != own)
        {
            DeliverTo(body.SceneObject, pair, collision, kind);
        }
    }

    private void DeliverTo(SceneObject target, ContactPair pair, Collision collision, CollisionEventKind kind)
    {
        // Most objects touched (the ground, walls) listen to nothing: no copy of their components for them.
        var components = target.Components;
        var listens = false;
        for (var i = 0; i < components.Count && !listens; i++)
        {
            listens = components[i] is ICollisionListener;
        }

        if (!listens)
        {
            return;
        }

        // A listener may add or remove components; walking a copy keeps every other listener its turn.
        m_listeners.AddRange(components);
        try
        {
            foreach (var component in m_listeners)
            {
                if (component is not ICollisionListener listener || component.IsDestroyed || !component.IsActiveAndEnabled)
                {
                    continue;
                }

                // A listener may have switched off or destroyed either side: nothing more is said about it.
                if (pair.Dropped || !PhysicsWorld.IsLive(pair.A) || !PhysicsWorld.IsLive(pair.B))
                {
                    return;
                }

                try
                {
                    switch (kind)
                    {
                        case CollisionEventKind.Enter:
                            listener.OnCollisionEnter(collision);
                            break;
                        case CollisionEventKind.Stay:
                            listener.OnCollisionStay(collision);
                            break;
                        default:
                            listener.OnCollisionExit(collision);
                            break;
                    }
                }
                catch (Exception e)
                {
                    m_log.Error($"{component.GetType().Name} contact report on '{target.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            m_listeners.Clear();
        }
    }
}
