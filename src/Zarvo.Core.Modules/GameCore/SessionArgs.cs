using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.UI;

namespace Zarvo.GameCore;

/// <summary>The per-level bag the level-end states fill and the result screen reads; one instance for the whole run.</summary>
public sealed class SessionArgs : BaseModule.AbstractArgs
{
    private readonly List<UIPanelData> m_widgetArgs = new();

    public bool IsWin { get; set; }

    /// <summary>Restarts left, copied from the "restarts" parameter when a level is lost.</summary>
    public int RestartsCount { get; set; }

    public IReadOnlyList<UIPanelData> WidgetArgs => m_widgetArgs;

    /// <summary>The first record, in list order, whose own type is <paramref name="type"/> or a base of it.</summary>
    public UIPanelData? GetWidgetArgs(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return m_widgetArgs.FirstOrDefault(a => a.GetType().IsAssignableFrom(type));
    }

    public T? GetWidgetArgs<T>()
        where T : UIPanelData => GetWidgetArgs(typeof(T)) as T;

    public T GetOrCreateWidgetArgs<T>()
        where T : UIPanelData, new()
    {
        // A base-type record ahead in the list makes GetWidgetArgs<T> answer null; looking for a T itself keeps
        // a second call from appending another record.
        var args = GetWidgetArgs<T>() ?? m_widgetArgs.OfType<T>().FirstOrDefault(a => a.GetType() == typeof(T));
        if (args == null)
        {
            args = new T();
            m_widgetArgs.Add(args);
        }

        return args;
    }

    public void Clear()
    {
        IsWin = false;
        RestartsCount = 0;
        m_widgetArgs.Clear();
    }
}
