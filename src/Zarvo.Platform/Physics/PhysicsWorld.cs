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
    private readonly Engine m_engine;
    private readonly World m_world;
    // A fight's bodies, colliders and shapes with its pooled summons fit without growing when more summons are in play
    // at once than ever before (a pool makes its summons one at a time, each switched off at once).
    private readonly List<Rigidbody> m_bodies = new(64);
    private readonly List<Collider> m_colliders = new(64);
    private readonly Dictionary<ulong, Collider> m_byShape = new(64);
    private readonly CollisionMatrix m_matrix = new();
    private readonly LibraryBodyPool m_pool;
    private readonly ContactTracker m_contacts;
    private readonly ColliderShapes m_shapes;
    private readonly DynamicTree.RayCastFilterPre m_rayFilter;
    private int m_nextColliderId;
    private bool m_ownersDirty;
    private int m_rayLayerMask;
    private readonly int m_emptyWorldBodies;

    public PhysicsWorld(Engine engine)
    {
        m_engine = engine;
        m_world = new World();
        m_emptyWorldBodies = m_world.RigidBodies.Count;
        m_pool = new LibraryBodyPool(m_world);
        m_contacts = new ContactTracker(m_matrix, m_world, m_bodies, m_byShape, engine.Log);
        m_shapes = new ColliderShapes(m_byShape, m_pool, m_contacts);
        m_world.BroadPhaseFilter = new PairFilter(m_byShape, m_matrix);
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

    /// <summary>Library bodies given up by destroyed or re-homed colliders and bodies, kept out of play for reuse.</summary>
    internal int KeptLibraryBodies => m_pool.Count;

    public bool IsDisposed { get; private set; }

    /// <summary>Bodies that rest long enough stop being simulated until something wakes them.</summary>
    public bool AllowSleeping
    {
        get => m_world.AllowDeactivation;
        set => m_world.AllowDeactivation = value;
    }

    internal World Jitter => m_world;

    /// <summary>Puts a physics world on the engine, stepping in the frame loop's physics step.</summary>
    internal static void Install(Engine engine)
    {
        var world = new PhysicsWorld(engine);
        engine.Services.Add(world);
        engine.AddSystem(FrameStage.FixedStep, world, FrameOrder.Physics);
    }

    /// <summary>Whether colliders on the two layers pass through each other without contact.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => m_matrix.Ignore(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => m_matrix.IsIgnored(layerA, layerB);

    /// <summary>
    /// Makes contact records ahead for up to <paramref name="pairs"/> pairs touching at once, so the first time a scene
    /// meets that many the step makes none (a fight's busiest moments come late and seldom).
    /// </summary>
    public void ReserveContacts(int pairs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pairs);
        m_contacts.Reserve(pairs, warmLibrary: !IsDisposed);
    }

    /// <summary>
    /// Ends every contact the body has: the library finds them anew on the next step, with no impulses carried over.
    /// A recorded fight starts so, and its replay, whose world has another past, starts the same way.
    /// </summary>
    public void ForgetContacts(Rigidbody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!IsDisposed && body.Body != null)
        {
            m_contacts.DropArbitersOf(body.Body);
        }
    }

    /// <summary>
    /// Gives the colliders new shapes, in the order given, each after every shape the world holds, and ends their
    /// contacts. The library puts a contact's two bodies in the order of their shapes' ids, and the order sets how the
    /// contact's sums round: a world with another past (reused bodies, pooled summons) would solve the same touch in
    /// the last bit otherwise. A switched-off collider gets its new shape for its next enable.
    /// </summary>
    public void RenewShapes(IReadOnlyList<Collider> colliders)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        if (IsDisposed)
        {
            return;
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.World == this || (c.World == null && c.Shape == null))
            {
                var body = c.Host;
                m_shapes.Renew(c);
                if (body != null)
                {
                    m_contacts.DropArbitersOf(body);
                }
            }
        }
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
        if (IsDisposed || !(dt > 0) || m_contacts.Dispatching)
        {
            return;
        }

        m_contacts.RecyclePairs();
        PrepareStep(dt);
        // Every engine has a world now, used or not: an empty one has nothing to step but would cost its overhead.
        if (m_world.RigidBodies.Count - m_pool.Count > m_emptyWorldBodies)
        {
            m_world.Step(dt, multiThread: false);
        }

        StepCount++;
        for (var i = 0; i < m_bodies.Count; i++)
        {
            m_bodies[i].FinishStep();
        }

        m_contacts.CollectContacts();
        if (m_contacts.Dispatch())
        {
            RemoveGoing();
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        m_shapes.Close();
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
        m_contacts.Clear();
        m_world.Dispose();
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !m_byShape.TryGetValue(shape.ShapeId, out var c) || !IsLive(c))
        {
            return false;
        }

        return (m_rayLayerMask & (1 << CollisionMatrix.LayerOf(c.SceneObject.Layer))) != 0;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (IsDisposed || rb.Body != null)
        {
            return;
        }

        rb.Attach(this, rb.Spare ?? m_pool.TakeBody());
        rb.Spare = null;
        m_bodies.Add(rb);
        m_ownersDirty = true;

        // Colliders on the object that were static until now (added before the body) move onto it at once, and their
        // own library bodies go back to the pool: the next object built collider first takes the same one, so a
        // scene of such objects holds one library body per body instead of two.
        MoveStaticColliders(rb.SceneObject.Transform);
    }

    private void MoveStaticColliders(Transform t)
    {
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Owner: null, Host: not null } c && c.World == this)
            {
                m_shapes.Refresh(c, ownersDirty: true);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            MoveStaticColliders(t.GetChild(i));
        }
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
                m_shapes.Detach(m_colliders[i]);
            }
        }

        var body = rb.Detach();
        if (body != null && !IsDisposed)
        {
            if (rb.IsDestroyed || IsGoing(rb.SceneObject))
            {
                m_pool.RetireBody(body);
            }
            else
            {
                // Switched off, not gone: the library body waits, shapeless and static, for the next enable, so an
                // object taken out of play and put back (a pooled stone) makes no new body.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.MotionType = MotionType.Static;
                rb.Spare = body;
            }
        }

        m_bodies.Remove(rb);
        m_ownersDirty = true;
    }

    /// <summary>A destroyed body or collider gives up the library bodies it kept for a later enable.</summary>
    internal void DropSpares(Component c)
    {
        if (c is Rigidbody rb && rb.Spare != null)
        {
            if (!IsDisposed)
            {
                m_pool.RetireBody(rb.Spare);
            }

            rb.Spare = null;
        }
        else if (c is Collider collider)
        {
            if (collider.SpareHost != null && !IsDisposed)
            {
                m_pool.RetireHost(collider.SpareHost);
            }

            collider.SpareHost = null;
            collider.SpareShape = null;
            collider.WaitingWrapper = null;
        }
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
        m_shapes.Refresh(c, m_ownersDirty);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        m_shapes.Detach(c);
        c.World = null;
        m_colliders.Remove(c);
    }

    /// <summary>True once the object or one of its parents is destroyed or waiting to be destroyed at the end of the frame.</summary>
    internal static bool IsGoing(SceneObject o)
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

    internal static bool IsLive(Collider c)
    {
        if (c.Host == null || c.IsDestroyed || !c.IsEnabledNow || c.SceneObjectOrNull == null || IsGoing(c.SceneObject))
        {
            return false;
        }

        return c.Owner == null || (c.Owner.Body != null && c.Owner.IsEnabledNow && !IsGoing(c.Owner.SceneObject));
    }

    private void PrepareStep(float dt)
    {
        RemoveGoing();
        for (var i = m_colliders.Count - 1; i >= 0; i--)
        {
            m_shapes.Refresh(m_colliders[i], m_ownersDirty);
        }

        m_ownersDirty = false;
        if (m_matrix.Changed)
        {
            m_matrix.Changed = false;
            m_contacts.DropFilteredContacts();
        }

        for (var i = 0; i < m_bodies.Count; i++)
        {
            m_bodies[i].PrepareStep(dt);
        }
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
}
