using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zarvo.Platform.Physics;

/// <summary>
/// Library bodies given up by destroyed objects, kept shapeless and static for the next ones made (up to a limit)
/// rather than removed: their contact and connection sets stay at the size play has grown them to, so the bodies of a
/// fight built anew (the same fighters, stones and arena every level) do not grow them again during the fight. Bodies
/// of rigid bodies and the own bodies of static colliders are kept apart.
/// </summary>
internal sealed class LibraryBodyPool
{
    // Each kind up to this many.
    private const int RetiredLimit = 64;

    // Touches at once a new body's sets are made for: the ground under both fighters, stones and slabs lying about.
    private const int WarmTouches = 32;

    private readonly World m_world;
    private readonly Stack<RigidBody> m_bodies = new();
    private readonly Stack<RigidBody> m_hosts = new();

    // What a new library body starts with, given back to a reused one.
    private readonly (float Friction, float Restitution, (float, float) Damping, bool AffectedByGravity, MotionAxes AllowedMotion) m_fresh;

    public LibraryBodyPool(World world)
    {
        m_world = world;
        var probe = world.CreateRigidBody();
        m_fresh = (probe.Friction, probe.Restitution, probe.Damping, probe.AffectedByGravity, probe.AllowedMotion);
        world.Remove(probe);
    }

    /// <summary>Library bodies in the world kept here, out of play.</summary>
    public int Count => m_bodies.Count + m_hosts.Count;

    public RigidBody TakeBody() => Take(m_bodies);

    public RigidBody TakeHost() => Take(m_hosts);

    public void RetireBody(RigidBody body) => Retire(body, m_bodies);

    public void RetireHost(RigidBody host) => Retire(host, m_hosts);

    /// <summary>
    /// One kept when there is one, with what the world ever changes on a body set back to a new body's values (a static
    /// collider sets no friction, mass or damping of its own), else a new one.
    /// </summary>
    private RigidBody Take(Stack<RigidBody> retired)
    {
        if (!retired.TryPop(out var body))
        {
            return Fresh();
        }

        body.Friction = m_fresh.Friction;
        body.Restitution = m_fresh.Restitution;
        body.Damping = m_fresh.Damping;
        body.AffectedByGravity = m_fresh.AffectedByGravity;
        body.AllowedMotion = m_fresh.AllowedMotion;
        body.SetMassInertia(JSymmetricMatrix.Identity, 1f);
        return body;
    }

    /// <summary>
    /// A new library body with its contact set, connection list and island's body set made at a working size. The
    /// library makes each at its first touch and grows it at the next, and offers no way to size them: a stone's first
    /// landing or its first meeting with a fighter allocated in a frame of play, long after the fight was built.
    /// </summary>
    private RigidBody Fresh()
    {
        var body = m_world.CreateRigidBody();
        Contacts(body).EnsureCapacity(WarmTouches);
        Connections(body).EnsureCapacity(WarmTouches);
        IslandBodies(body.Island).EnsureCapacity(WarmTouches);
        return body;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    private void Retire(RigidBody body, Stack<RigidBody> retired)
    {
        if (retired.Count >= RetiredLimit || body.Shapes.Count > 0)
        {
            m_world.Remove(body);
            return;
        }

        // Made static, it stops as well.
        body.MotionType = MotionType.Static;
        body.Tag = null;
        retired.Push(body);
    }
}
