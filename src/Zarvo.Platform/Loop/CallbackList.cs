using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Loop;

/// <summary>
/// Components to call each frame, in the order they were enabled. Removal during a pass leaves a
/// hole that is closed after the pass, so iteration never allocates or skips a neighbour.
/// </summary>
internal sealed class CallbackList
{
    private readonly int m_kind;
    private Component?[] m_items = new Component?[64];
    private int m_count;
    private int m_passDepth;
    private bool m_hasHoles;

    public CallbackList(CallbackKind kind)
    {
        m_kind = (int)kind;
    }

    public int Count => m_count;

    public void Add(Component c)
    {
        if (c.Slots[m_kind] >= 0)
        {
            return;
        }

        if (m_count == m_items.Length)
        {
            Array.Resize(ref m_items, m_items.Length * 2);
        }

        c.Slots[m_kind] = m_count;
        m_items[m_count++] = c;
    }

    public void Remove(Component c)
    {
        var slot = c.Slots[m_kind];
        if (slot < 0)
        {
            return;
        }

        m_items[slot] = null;
        c.Slots[m_kind] = -1;
        m_hasHoles = true;
        if (m_passDepth == 0)
        {
            Compact();
        }
    }

    public void Run(Action<Component> call)
    {
        m_passDepth++;
        try
        {
            // Components enabled during the pass wait for the next frame.
            var count = m_count;
            for (var i = 0; i < count; i++)
            {
                var c = m_items[i];
                if (c != null)
                {
                    call(c);
                }
            }
        }
        finally
        {
            m_passDepth--;
            if (m_passDepth == 0 && m_hasHoles)
            {
                Compact();
            }
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < m_count; read++)
        {
            var c = m_items[read];
            if (c == null)
            {
                continue;
            }

            c.Slots[m_kind] = write;
            m_items[write++] = c;
        }

        Array.Clear(m_items, write, m_count - write);
        m_count = write;
        m_hasHoles = false;
    }
}
