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
    private const int LayerCount = 32;

    // Library bodies kept for reuse (see Retire), each kind up to this many.
    private const int RetiredLimit = 64;

    // Pairs made ahead in the library's pair tables for each pair reserved (see WarmArbiterTable): the busiest table
    // then still has room when the pairs at once are spread unevenly over them.
    private const int ArbiterWarmFactor = 4;

    // Keys made ahead per processor, since the library keeps about one pair table per processor: with this many,
    // the chance that a table gets none is below one in ten million.
    private const int ArbiterKeysPerTable = 16;

    private readonly Engine m_engine;
    private readonly World m_world;
    // A fight's bodies and its pooled summons fit without growing when a summon first comes into play.
    private readonly List<Rigidbody> m_bodies = new(64);
    private readonly List<Collider> m_colliders = new();
    private readonly Dictionary<ulong, Collider> m_byShape = new();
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
    private readonly uint[] m_collideMasks = new uint[LayerCount];
    private readonly DynamicTree.RayCastFilterPre m_rayFilter;
    private int m_nextColliderId;
    private int m_stamp;
    private bool m_ownersDirty;
    private bool m_matrixChanged;
    private int m_rayLayerMask;
    private bool m_dispatching;
    private readonly int m_emptyWorldBodies;
    private int m_arbitersWarmed;
    private readonly Stack<RigidBody> m_retiredBodies = new();
    private readonly Stack<RigidBody> m_retiredHosts = new();

    // What a new library body starts with, given back to a reused one.
    private readonly (float Friction, float Restitution, (float, float) Damping, bool AffectedByGravity, MotionAxes AllowedMotion) m_fresh;

    public PhysicsWorld(Engine engine)
    {
        m_engine = engine;
        m_world = new World();
        m_emptyWorldBodies = m_world.RigidBodies.Count;
        var probe = m_world.CreateRigidBody();
        m_fresh = (probe.Friction, probe.Restitution, probe.Damping, probe.AffectedByGravity, probe.AllowedMotion);
        m_world.Remove(probe);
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

    /// <summary>Puts a physics world on the engine, stepping in the frame loop's physics step.</summary>
    internal static void Install(Engine engine)
    {
        var world = new PhysicsWorld(engine);
        engine.Services.Add(world);
        engine.AddSystem(FrameStage.FixedStep, world, FrameOrder.Physics);
    }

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

        RecyclePairs();
        PrepareStep(dt);
        // Every engine has a world now, used or not: an empty one has nothing to step but would cost its overhead.
        if (m_world.RigidBodies.Count - m_retiredBodies.Count - m_retiredHosts.Count > m_emptyWorldBodies)
        {
            m_world.Step(dt, multiThread: false);
        }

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

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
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
