using System.Numerics;

namespace Zarvo.Platform.Rendering;

/// <summary>The camera impulses of one engine: every camera rig sums the active ones.</summary>
public sealed class CameraImpulses
{
    private readonly List<CameraImpulse> m_active = new();

    public int ActiveCount => m_active.Count;

    public IReadOnlyList<CameraImpulse> Active => m_active;

    public void Add(CameraImpulse impulse) => m_active.Add(impulse);

    /// <summary>Stops every shake at once.</summary>
    public void Clear() => m_active.Clear();

    public Vector3 OffsetAt(double time)
    {
        var sum = Vector3.Zero;
        foreach (var impulse in m_active)
        {
            sum += impulse.OffsetAt(time - impulse.StartTime);
        }

        return sum;
    }

    /// <summary>Forgets impulses that have run their course.</summary>
    public void Prune(double time) => m_active.RemoveAll(i => time - i.StartTime >= i.Duration);
}
