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

    /// <summary>The first record that is a <paramref name="type"/> (its own type or one derived from it).</summary>
    public UIPanelData? GetWidgetArgs(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // An entry of the requested type (or one derived from it): a record of a base type is not an answer, else
        // every GetOrCreateWidgetArgs would append another record behind it.
        return m_widgetArgs.FirstOrDefault(type.IsInstanceOfType);
    }

    public T? GetWidgetArgs<T>()
        where T : UIPanelData => GetWidgetArgs(typeof(T)) as T;

    public T GetOrCreateWidgetArgs<T>()
        where T : UIPanelData, new()
    {
        var args = GetWidgetArgs<T>();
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
