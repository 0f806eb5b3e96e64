/*
 * Decides for each broad-phase pair by mapping shape ids to colliders and asking the matrix, which
 * also checks hosts and motion types.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Zarvo.Platform.Physics;

/// <summary>Keeps shape pairs the collision matrix says may not collide out of collision detection.</summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    /// <summary>
    /// Held by reference, so entries added or removed after construction count at the next call.
    /// </summary>
    private readonly Dictionary<ulong, Collider> m_byShape;
    private readonly CollisionMatrix m_matrix;

    public PairFilter(Dictionary<ulong, Collider> byShape, CollisionMatrix matrix)
    {
        m_byShape = byShape;
        m_matrix = matrix;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return false;
        }

        // A shape id missing from the map rejects the pair.
        return m_byShape.TryGetValue(a.ShapeId, out var ca) && m_byShape.TryGetValue(b.ShapeId, out var cb) && m_matrix.ShouldCollide(ca, cb);
    }
}
