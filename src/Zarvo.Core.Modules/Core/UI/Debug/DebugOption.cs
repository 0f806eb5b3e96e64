using System.ComponentModel;

namespace Zarvo.Core.UI.Debug;

/// <summary>
/// One entry of the developer options: a name in a category, and a value read through the owner's getter so the
/// panel always shows the real state. <see cref="PropertyChanged"/> is raised when the value the option shows changes.
/// </summary>
public abstract class DebugOption : INotifyPropertyChanged
{
    protected DebugOption(string category, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(category);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Category = category;
        Name = name;
    }

    public event PropertyChangedEventHandler? PropertyChanged;

    public string Category { get; }

    public string Name { get; }

    public abstract DebugOptionKind Kind { get; }

    /// <summary>The value as the panel shows it.</summary>
    public abstract string Display { get; }

    /// <summary>Reads the owner's value again and tells listeners when it moved (something else may have changed it).</summary>
    public abstract void Refresh();

    protected void Raise(string property) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(property));
}
