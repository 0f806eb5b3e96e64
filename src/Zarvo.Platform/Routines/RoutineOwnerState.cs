namespace Zarvo.Platform.Routines;

/// <summary>The routines one component has started, so that they can be stopped with it.</summary>
internal sealed class RoutineOwnerState
{
    private readonly List<Routine> m_running = new();

    public int Count => m_running.Count;

    public void Add(Routine r) => m_running.Add(r);

    public void Remove(Routine r) => m_running.Remove(r);

    public void StopAll()
    {
        for (var i = m_running.Count - 1; i >= 0; i--)
        {
            if (i < m_running.Count)
            {
                m_running[i].Stop();
            }
        }
    }
}
