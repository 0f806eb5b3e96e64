using System.Numerics;
using Jitter2.Dynamics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Makes contact records ahead for up to <paramref name="pairs"/> pairs touching at once, so the first time a scene
    /// meets that many the step makes none (a fight's busiest moments come late and seldom).
    /// </summary>
    public void ReserveContacts(int pairs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pairs);
        while (m_freePairs.Count + m_pairs.Count + m_released.Count < pairs)
        {
            m_freePairs.Push(new ContactPair());
        }

        m_pairs.EnsureCapacity(pairs);
        m_events.EnsureCapacity(pairs * 2);
        m_ended.EnsureCapacity(pairs);
        m_released.EnsureCapacity(pairs);
        WarmArbiterTable(pairs == 0 ? 0 : (pairs * ArbiterWarmFactor) + ((Environment.ProcessorCount + 8) * ArbiterKeysPerTable));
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
        if (keys <= m_arbitersWarmed || IsDisposed)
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

    private void RecyclePairs()
    {
        for (var i = 0; i < m_released.Count; i++)
        {
            m_freePairs.Push(m_released[i]);
        }

        m_released.Clear();
    }

    private void DropPairs(Collider c)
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
    private void DropFilteredContacts()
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
                if (m_byShape.TryGetValue(data.Key.Key1, out var a) && m_byShape.TryGetValue(data.Key.Key2, out var b) && !ShouldCollide(a, b))
                {
                    m_dropArbiters.Add(arbiter);
                }
            }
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

    private void CollectContacts()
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

                if (!ShouldCollide(a, b))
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
            m_events.Add((pair, CollisionEventKind.Exit));
            m_released.Add(pair);
        }

        m_ended.Clear();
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

    private void Dispatch()
    {
        if (m_events.Count == 0)
        {
            return;
        }

        m_dispatching = true;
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
            m_dispatching = false;
        }

        RemoveGoing();
    }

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
        // A listener may add or remove components; walking a copy keeps every other listener its turn.
        m_listeners.AddRange(target.Components);
        try
        {
            foreach (var component in m_listeners)
            {
                if (component is not ICollisionListener listener || component.IsDestroyed || !component.IsActiveAndEnabled)
                {
                    continue;
                }

                // A listener may have switched off or destroyed either side: nothing more is said about it.
                if (pair.Dropped || !IsLive(pair.A) || !IsLive(pair.B))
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
                    m_engine.Log.Error($"{component.GetType().Name} contact report on '{target.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            m_listeners.Clear();
        }
    }
}
