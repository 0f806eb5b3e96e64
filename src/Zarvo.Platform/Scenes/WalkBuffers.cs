namespace Zarvo.Platform.Scenes;

/// <summary>
/// Snapshot arrays for hierarchy walks, taken and given back in nesting order. The shared array pool
/// is not used here: its arrays drift to other threads and are trimmed by the runtime, so a steady
/// frame that toggles objects would allocate now and then.
/// </summary>
internal sealed class WalkBuffers<T>
    where T : class
{
    private T[][] m_buffers = new T[8][];
    private int m_depth;

    public T[] Take(int count)
    {
        if (m_depth == m_buffers.Length)
        {
            Array.Resize(ref m_buffers, m_depth * 2);
        }

        var buffer = m_buffers[m_depth];
        if (buffer == null || buffer.Length < count)
        {
            buffer = new T[Math.Max(count, Math.Max(8, (buffer?.Length ?? 0) * 2))];
            m_buffers[m_depth] = buffer;
        }

        m_depth++;
        return buffer;
    }

    /// <summary>Gives back the innermost buffer taken, cleared so it holds no object alive.</summary>
    public void Give(T[] buffer, int used)
    {
        Array.Clear(buffer, 0, used);
        m_depth--;
    }
}
