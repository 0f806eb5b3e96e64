namespace Zarvo.Core.UI.Debug;

/// <summary>
/// The developer options, by category, shown by the debug panel of development builds. Parts add theirs in a line each:
/// <code>options.AddBool("Ads", "Simulate no fill", () => sim.NoFill, v => sim.NoFill = v);</code>
/// Adding an option with a name its category already has replaces it (a module loaded twice keeps one row).
/// </summary>
public sealed class DebugOptions
{
    private readonly List<DebugOption> m_options = new();

    /// <summary>Raised when an option is added, replaced or removed.</summary>
    public event Action? ListChanged;

    /// <summary>Raised when any option's shown value changes.</summary>
    public event Action<DebugOption>? OptionChanged;

    public IReadOnlyList<DebugOption> Options => m_options;

    /// <summary>Category names in the order they first appeared.</summary>
    public IEnumerable<string> Categories => m_options.Select(o => o.Category).Distinct(StringComparer.Ordinal);

    public DebugBoolOption AddBool(string category, string name, Func<bool> get, Action<bool> set) => Add(new DebugBoolOption(category, name, get, set));

    public DebugIntOption AddInt(string category, string name, Func<int> get, Action<int> set, int min = int.MinValue, int max = int.MaxValue, int step = 1) =>
        Add(new DebugIntOption(category, name, get, set, min, max, step));

    public DebugTextOption AddText(string category, string name, Func<string> get) => Add(new DebugTextOption(category, name, get));

    public DebugActionOption AddAction(string category, string name, Action action) => Add(new DebugActionOption(category, name, action));

    public IEnumerable<DebugOption> InCategory(string category) => m_options.Where(o => o.Category == category);

    public bool Remove(string category, string name)
    {
        var index = m_options.FindIndex(o => o.Category == category && o.Name == name);
        if (index < 0)
        {
            return false;
        }

        m_options[index].PropertyChanged -= OnOptionChanged;
        m_options.RemoveAt(index);
        ListChanged?.Invoke();
        return true;
    }

    /// <summary>Reads every option's value again (the panel does this while it is open).</summary>
    public void RefreshAll()
    {
        for (var i = 0; i < m_options.Count; i++)
        {
            m_options[i].Refresh();
        }
    }

    private T Add<T>(T option)
        where T : DebugOption
    {
        var index = m_options.FindIndex(o => o.Category == option.Category && o.Name == option.Name);
        if (index >= 0)
        {
            m_options[index].PropertyChanged -= OnOptionChanged;
            m_options[index] = option;
        }
        else
        {
            m_options.Add(option);
        }

        option.PropertyChanged += OnOptionChanged;
        ListChanged?.Invoke();
        return option;
    }

    private void OnOptionChanged(object? sender, System.ComponentModel.PropertyChangedEventArgs e) => OptionChanged?.Invoke((DebugOption)sender!);
}
