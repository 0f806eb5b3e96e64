/*
 * Shows text read from an owner's getter. Display returns the copy in m_shown, which changes only
 * when Refresh finds different text.
 */
namespace Zarvo.Core.UI.Debug;

/// <summary>A read-only line: whatever the owner's getter says now.</summary>
public sealed class DebugTextOption : DebugOption
{
    private readonly Func<string> m_get;
    private string m_shown;

    public DebugTextOption(string category, string name, Func<string> get)
        : base(category, name)
    {
        m_get = get;
        m_shown = get() ?? string.Empty;
    }

    public override DebugOptionKind Kind => DebugOptionKind.Text;

    public override string Display => m_shown;

    public override void Refresh()
    {
        // A null from the getter counts as empty text, so going from null to empty raises nothing.
        var now = m_get() ?? string.Empty;
        if (!string.Equals(now, m_shown, StringComparison.Ordinal))
        {
            m_shown = now;
            Raise(nameof(Display));
        }
    }
}
