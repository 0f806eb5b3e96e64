using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Physics;

/// <summary>
/// The rigid-body simulation of one engine, found in <see cref="Engine.Services"/>. It steps once per physics step of
/// the frame loop, by <see cref="Timing.GameTime.FixedDeltaTime"/>: transforms moved by the game are copied to their
/// bodies, pending forces applied, the simulation advanced, bodies copied back to their transforms, and then contact
/// reports delivered to <see cref="ICollisionListener"/> components on the main thread.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    private readonly Engine m_engine;
    private readonly World m_world;
    // A fight's bodies and its pooled summons fit without growing when a summon first comes into play.
    private readonly List<Rigidbody> m_bodies = new(64);
    private readonly List<Collider> m_colliders = new();
    private readonly Dictionary<ulong, Collider> m_byShape = new();
    private readonly CollisionMatrix m_matrix = new();
    private readonly LibraryBodyPool m_pool;
    private readonly ContactTracker m_contacts;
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
}
