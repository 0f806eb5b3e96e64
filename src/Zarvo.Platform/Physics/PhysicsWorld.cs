using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Physics;

/// <summary>
/// The rigid-body simulation of one engine, found in <see cref="Engine.Services"/>. It steps once per physics step of
/// the frame loop, by <see cref="Timing.GameTime.FixedDeltaTime"/>: transforms moved by the game are copied to their
/// bodies, pending forces applied, the simulation advanced, bodies copied back to their transforms, and then contact
/// reports delivered to <see cref="ICollisionListener"/> components on the main thread.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem, IDisposable
{
    private const int LayerCount = 32;

    private readonly Engine m_engine;
    private readonly World m_world;
    private readonly List<Rigidbody> m_bodies = new();
    private readonly List<Collider> m_colliders = new();
    private readonly Dictionary<ulong, Collider> m_byShape = new();
    private readonly Dictionary<long, ContactPair> m_pairs = new();
    private readonly List<(ContactPair Pair, CollisionEventKind Kind)> m_events = new();
    private readonly List<long> m_ended = new();
    private readonly List<Arbiter> m_dropArbiters = new();
    private readonly List<Component> m_listeners = new();
    private readonly uint[] m_collideMasks = new uint[LayerCount];
    private readonly DynamicTree.RayCastFilterPre m_rayFilter;
    private int m_nextColliderId;
    private int m_stamp;
    private bool m_ownersDirty;
    private bool m_matrixChanged;
    private int m_rayLayerMask;
    private bool m_dispatching;

    public PhysicsWorld(Engine engine)
    {
        m_engine = engine;
        m_world = new World();
        m_world.BroadPhaseFilter = new PairFilter(this);
        Array.Fill(m_collideMasks, uint.MaxValue);
        m_rayFilter = RayAccepts;
    }

    public Vector3 Gravity
    {
        get => m_world.Gravity.ToNumerics();
        set => m_world.Gravity = value.ToJ();
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => m_bodies.Count;

    public bool IsDisposed { get; private set; }

    /// <summary>Bodies that rest long enough stop being simulated until something wakes them.</summary>
    public bool AllowSleeping
    {
        get => m_world.AllowDeactivation;
        set => m_world.AllowDeactivation = value;
    }

    internal World Jitter => m_world;

    /// <summary>Puts a physics world on the engine, stepping in the frame loop's physics step (once per engine).</summary>
    public static PhysicsWorld Install(Engine engine)
    {
        if (engine.Services.TryGet<PhysicsWorld>(out var existing))
        {
            return existing;
        }

        var world = new PhysicsWorld(engine);
        engine.Services.Set(world);
        engine.AddSystem(FrameStage.FixedStep, world);
        return world;
    }

    /// <summary>The engine's physics world, installed on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.Services.TryGet<PhysicsWorld>(out var world) ? world : Install(engine);

    /// <summary>Whether colliders on the two layers pass through each other without contact.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            m_collideMasks[layerA] &= ~(1u << layerB);
            m_collideMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            m_collideMasks[layerA] |= 1u << layerB;
            m_collideMasks[layerB] |= 1u << layerA;
        }

        m_matrixChanged = true;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (m_collideMasks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The nearest switched-on collider on a layer in the mask that the ray meets within the distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0) || IsDisposed)
        {
            return false;
        }

        var dir = direction / length;
        m_rayLayerMask = layerMask;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!m_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, m_rayFilter, null, out var proxy, out var normal, out var lambda)
            || proxy is not RigidBodyShape shape
            || !m_byShape.TryGetValue(shape.ShapeId, out var collider))
        {
            return false;
        }

        hit = new RaycastHit(origin + (dir * lambda), normal.ToNumerics(), lambda, collider);
        return true;
    }

    void IFrameSystem.Run(FrameStage stage)
    {
        if (stage == FrameStage.FixedStep)
        {
            Step(m_engine.Time.FixedDeltaTime);
        }
    }

    /// <summary>One physics step of the given length with its contact reports. The frame loop calls it; tests may too.</summary>
    public void Step(float dt)
    {
        if (IsDisposed || !(dt > 0) || m_dispatching)
        {
            return;
        }

        PrepareStep(dt);
        m_world.Step(dt, multiThread: false);
        StepCount++;
        for (var i = 0; i < m_bodies.Count; i++)
        {
            m_bodies[i].FinishStep();
        }

        CollectContacts();
        Dispatch();
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        foreach (var rb in m_bodies)
        {
            rb.Detach();
        }

        foreach (var c in m_colliders)
        {
            c.Shape = null;
            c.Host = null;
            c.Owner = null;
            c.World = null;
        }

        m_bodies.Clear();
        m_colliders.Clear();
        m_byShape.Clear();
        m_pairs.Clear();
        m_world.Dispose();
    }

    internal bool TryGetCollider(RigidBodyShape shape, out Collider collider) => m_byShape.TryGetValue(shape.ShapeId, out collider!);

    internal bool ShouldCollide(Collider a, Collider b)
    {
        var hostA = a.Host;
        var hostB = b.Host;
        if (hostA == null || hostB == null || hostA == hostB)
        {
            return false;
        }

        // Only free bodies get contacts; kinematic and static ones never touch each other.
        if (hostA.MotionType != MotionType.Dynamic && hostB.MotionType != MotionType.Dynamic)
        {
            return false;
        }

        var layerA = a.SceneObject.Layer & (LayerCount - 1);
        var layerB = b.SceneObject.Layer & (LayerCount - 1);
        return (m_collideMasks[layerA] & (1u << layerB)) != 0;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (IsDisposed || rb.Body != null)
        {
            return;
        }

        rb.Attach(this, m_world);
        m_bodies.Add(rb);
        m_ownersDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body == null)
        {
            return;
        }

        for (var i = 0; i < m_colliders.Count; i++)
        {
            if (m_colliders[i].Owner == rb)
            {
                Detach(m_colliders[i]);
            }
        }

        var body = rb.Detach();
        if (body != null && !IsDisposed)
        {
            m_world.Remove(body);
        }

        m_bodies.Remove(rb);
        m_ownersDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (IsDisposed || c.World == this)
        {
            return;
        }

        c.World = this;
        c.Id = ++m_nextColliderId;
        c.OwnerResolved = false;
        m_colliders.Add(c);
        Refresh(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        Detach(c);
        c.World = null;
        m_colliders.Remove(c);
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }
    }

    /// <summary>True once the object or one of its parents is destroyed or waiting to be destroyed at the end of the frame.</summary>
    private static bool IsGoing(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.IsDestroyed || p.DestroyQueued)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLive(Collider c)
    {
        if (c.Host == null || c.IsDestroyed || !c.IsEnabledNow || c.SceneObjectOrNull == null || IsGoing(c.SceneObject))
        {
            return false;
        }

        return c.Owner == null || (c.Owner.Body != null && c.Owner.IsEnabledNow && !IsGoing(c.Owner.SceneObject));
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static Rigidbody? FindBody(SceneObject o, out bool blocked)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var components = p.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && !rb.IsDestroyed)
                {
                    // A switched-off body keeps its colliders out of the simulation.
                    blocked = rb.Body == null;
                    return blocked ? null : rb;
                }
            }
        }

        blocked = false;
        return null;
    }

    private void PrepareStep(float dt)
    {
        RemoveGoing();
        for (var i = m_colliders.Count - 1; i >= 0; i--)
        {
            Refresh(m_colliders[i]);
        }

        m_ownersDirty = false;
        if (m_matrixChanged)
        {
            m_matrixChanged = false;
            DropFilteredContacts();
        }

        for (var i = 0; i < m_bodies.Count; i++)
        {
            m_bodies[i].PrepareStep(dt);
        }
    }

    /// <summary>Finds the collider's body, rebuilds its shape when size, scale or placement changed, and moves static ones.</summary>
    private void Refresh(Collider c)
    {
        var owner = c.Owner;
        var blocked = false;
        if (m_ownersDirty || !c.OwnerResolved)
        {
            owner = FindBody(c.SceneObject, out blocked);
            c.OwnerResolved = true;
        }
        else if (c.Shape == null && owner == null)
        {
            // Still without a shape: either blocked by a switched-off body or never built.
            owner = FindBody(c.SceneObject, out blocked);
        }

        if (blocked)
        {
            Detach(c);
            return;
        }

        var t = c.Transform;
        var scale = t.LossyScale;
        var offset = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (owner != null && owner.SceneObject != c.SceneObject)
        {
            var bodyRotation = owner.Transform.Rotation;
            var inverse = Quaternion.Conjugate(bodyRotation);
            offset = Vector3.Transform(t.Position - owner.Transform.Position, inverse);
            rotation = Quaternion.Normalize(inverse * t.Rotation);
        }

        if (c.Shape == null || owner != c.Owner || c.BuiltVersion != c.GeometryVersion || scale != c.BuiltScale || offset != c.BuiltOffset || rotation != c.BuiltRotation)
        {
            Build(c, owner, scale, offset, rotation);
        }

        if (owner == null && c.Host != null)
        {
            var position = t.Position;
            var orientation = t.Rotation;
            if (position != c.StaticPosition || orientation != c.StaticRotation)
            {
                c.Host.Position = position.ToJ();
                c.Host.Orientation = orientation.ToJ();
                c.StaticPosition = position;
                c.StaticRotation = orientation;
            }
        }
    }

    private void Build(Collider c, Rigidbody? owner, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (owner != c.Owner)
        {
            Detach(c);
        }
        else
        {
            RemoveShape(c);
        }

        var shape = c.CreateShape(scale);
        var translation = offset + Vector3.Transform(c.Center * scale, rotation);
        var shapeRotation = Quaternion.Normalize(rotation * c.ShapeRotation);
        if (translation != Vector3.Zero || !JitterMath.IsIdentity(shapeRotation))
        {
            shape = new TransformedShape(shape, translation.ToJ(), JMatrix.CreateFromQuaternion(shapeRotation.ToJ()));
        }

        RigidBody host;
        if (owner != null)
        {
            host = owner.Body!;
            owner.MassDirty = true;
        }
        else if (c.Host != null)
        {
            host = c.Host;
        }
        else
        {
            host = m_world.CreateRigidBody();
            host.MotionType = MotionType.Static;
            host.Tag = c;
            c.StaticPosition = c.Transform.Position;
            c.StaticRotation = c.Transform.Rotation;
            host.Position = c.StaticPosition.ToJ();
            host.Orientation = c.StaticRotation.ToJ();
        }

        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        m_byShape[shape.ShapeId] = c;
        c.Shape = shape;
        c.Host = host;
        c.Owner = owner;
        c.BuiltVersion = c.GeometryVersion;
        c.BuiltScale = scale;
        c.BuiltOffset = offset;
        c.BuiltRotation = rotation;
    }

    private void RemoveShape(Collider c)
    {
        var shape = c.Shape;
        if (shape == null)
        {
            return;
        }

        m_byShape.Remove(shape.ShapeId);
        c.Shape = null;
        if (shape.RigidBody != null && !IsDisposed)
        {
            shape.RigidBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }

        if (c.Owner != null)
        {
            c.Owner.MassDirty = true;
        }
    }

    /// <summary>Takes the collider out of the simulation: shape, own static body, and its contacts without reports.</summary>
    private void Detach(Collider c)
    {
        RemoveShape(c);
        if (c.Owner == null && c.Host != null && !IsDisposed)
        {
            m_world.Remove(c.Host);
        }

        c.Host = null;
        c.Owner = null;
        DropPairs(c);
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
        foreach (var arbiter in m_dropArbiters.Distinct())
        {
            m_world.Remove(arbiter);
        }

        m_dropArbiters.Clear();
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

                    pair = new ContactPair(a, b);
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

    /// <summary>Bodies and colliders of objects destroyed (even if only queued for the frame's end) leave the simulation.</summary>
    private void RemoveGoing()
    {
        for (var i = m_bodies.Count - 1; i >= 0; i--)
        {
            if (i < m_bodies.Count && IsGoing(m_bodies[i].SceneObject))
            {
                RemoveBody(m_bodies[i]);
            }
        }

        for (var i = m_colliders.Count - 1; i >= 0; i--)
        {
            if (i < m_colliders.Count && IsGoing(m_colliders[i].SceneObject))
            {
                RemoveCollider(m_colliders[i]);
            }
        }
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

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !m_byShape.TryGetValue(shape.ShapeId, out var c) || !IsLive(c))
        {
            return false;
        }

        return (m_rayLayerMask & (1 << (c.SceneObject.Layer & (LayerCount - 1)))) != 0;
    }
}
