/*
 * Sits between an owner's live value and a displayed copy of it. Value reads the getter, Display
 * reads m_shown, and Refresh compares the two and raises a change only when they differ.
 */
namespace Zarvo.Core.UI.Debug;

/// <summary>An on/off switch over the owner's getter and setter.</summary>
public sealed class DebugBoolOption : DebugOption
{
    private readonly Func<bool> m_get;
    private readonly Action<bool> m_set;
    private bool m_shown;

    public DebugBoolOption(string category, string name, Func<bool> get, Action<bool> set)
        : base(category, name)
    {
        m_get = get;
        m_set = set;
        m_shown = get();
    }

    public override DebugOptionKind Kind => DebugOptionKind.Bool;

    public bool Value
    {
        get => m_get();
        set
        {
            m_set(value);
            // Reads back what the owner kept, so a setter that ignores the value raises nothing.
            Refresh();
        }
    }

    public override string Display => m_shown ? "on" : "off";

    public void Toggle() => Value = !Value;

    public override void Refresh()
    {
        var now = m_get();
        if (now != m_shown)
        {
            m_shown = now;
            Raise(nameof(Value));
        }
    }
}
