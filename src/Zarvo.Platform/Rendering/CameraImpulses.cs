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
        for (var i = 0; i < m_active.Count; i++)
        {
            var impulse = m_active[i];
            sum += impulse.OffsetAt(time - impulse.StartTime);
        }

        return sum;
    }

    /// <summary>Forgets impulses that have run their course.</summary>
    public void Prune(double time)
    {
        // In place, keeping the order; a lambda here would capture the time and allocate every frame.
        var kept = 0;
        for (var i = 0; i < m_active.Count; i++)
        {
            var impulse = m_active[i];
            if (time - impulse.StartTime < impulse.Duration)
            {
                m_active[kept++] = impulse;
            }
        }

        if (kept < m_active.Count)
        {
            m_active.RemoveRange(kept, m_active.Count - kept);
        }
    }
}
