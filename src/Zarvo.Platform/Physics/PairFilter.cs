using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Zarvo.Platform.Physics;

/// <summary>Keeps shape pairs the world says may not collide out of collision detection.</summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld m_world;

    public PairFilter(PhysicsWorld world) => m_world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return false;
        }

        return m_world.TryGetCollider(a, out var ca) && m_world.TryGetCollider(b, out var cb) && m_world.ShouldCollide(ca, cb);
    }
}
