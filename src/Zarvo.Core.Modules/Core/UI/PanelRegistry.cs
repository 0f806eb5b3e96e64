using Zarvo.Platform.Logging;

namespace Zarvo.Core.UI;

/// <summary>
/// The panels whose show completed and whose hide has not, by panel id, in the order they entered; each is ticked
/// once per frame. An entry is removed only by the instance it holds, so a newer instance of the same id stays.
/// </summary>
internal sealed class PanelRegistry
{
    private readonly Dictionary<string, UIPanel> m_panels = new(StringComparer.Ordinal);
    // Enumeration order of the registry: the order panels entered it.
    private readonly List<string> m_order = new();
    private readonly List<UIPanel> m_tickBuffer = new();

    public IReadOnlyList<string> Ids => m_order;

    public bool TryGetValue(string id, out UIPanel panel) => m_panels.TryGetValue(id, out panel!);

    public UIPanel? Find(string id) => m_panels.GetValueOrDefault(id);

    /// <summary>The first panel of the type, in registry order.</summary>
    public T? First<T>()
        where T : UIPanel
    {
        foreach (var id in m_order)
        {
            if (m_panels[id] is T panel)
            {
                return panel;
            }
        }

        return null;
    }

    public void Add(string id, UIPanel panel)
    {
        if (!m_panels.ContainsKey(id))
        {
            m_order.Add(id);
        }

        m_panels[id] = panel;
    }

    /// <summary>Removes the entry only while it still holds this instance.</summary>
    public void Remove(string id, UIPanel panel)
    {
        if (m_panels.TryGetValue(id, out var listed) && listed == panel)
        {
            m_panels.Remove(id);
            m_order.Remove(id);
        }
    }

    public void Tick(ILog log)
    {
        // A copy, so a panel that changes the registry from its tick does not break the walk.
        m_tickBuffer.Clear();
        for (var i = 0; i < m_order.Count; i++)
        {
            m_tickBuffer.Add(m_panels[m_order[i]]);
        }

        for (var i = 0; i < m_tickBuffer.Count; i++)
        {
            var panel = m_tickBuffer[i];
            if (panel.IsDestroyed)
            {
                continue;
            }

            try
            {
                panel.Tick();
            }
            catch (Exception e)
            {
                log.Error($"Panel {panel.PanelId} failed in its tick: {e}");
            }
        }

        m_tickBuffer.Clear();
    }

    /// <summary>Takes out every panel, last registered first, deinitialising each without animation or events.</summary>
    public void UnloadAll(ILog log)
    {
        while (m_order.Count > 0)
        {
            var id = m_order[^1];
            var panel = m_panels[id];
            Remove(id, panel);
            try
            {
                panel.DeInitialize();
            }
            catch (Exception e)
            {
                log.Error($"Panel {id} failed to deinitialise with the UI: {e}");
            }
        }
    }
}
