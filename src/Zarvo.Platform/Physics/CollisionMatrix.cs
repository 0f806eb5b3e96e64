using Jitter2.Dynamics;

namespace Zarvo.Platform.Physics;

/// <summary>Which of the 32 layers collide with which: a bit per layer pair, every pair colliding at first.</summary>
internal sealed class CollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] m_masks = new uint[LayerCount];

    public CollisionMatrix() => Array.Fill(m_masks, uint.MaxValue);

    /// <summary>Set when a pair was switched off, so the world can end the contacts already made between them.</summary>
    public bool Changed { get; set; }

    public static int LayerOf(int layer) => layer & (LayerCount - 1);

    public void Ignore(int layerA, int layerB, bool ignore)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            m_masks[layerA] &= ~(1u << layerB);
            m_masks[layerB] &= ~(1u << layerA);
        }
        else
        {
            m_masks[layerA] |= 1u << layerB;
            m_masks[layerB] |= 1u << layerA;
        }

        Changed = true;
    }

    public bool IsIgnored(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (m_masks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Whether objects on the two layers (any values, folded into 0 to 31) collide.</summary>
    public bool Collides(int layerA, int layerB) => (m_masks[LayerOf(layerA)] & (1u << LayerOf(layerB))) != 0;

    /// <summary>Whether the two colliders may touch: on different library bodies, one of them free, on layers that collide.</summary>
    public bool ShouldCollide(Collider a, Collider b)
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

        return Collides(a.SceneObject.Layer, b.SceneObject.Layer);
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }
    }
}
