/*
 * Runs a caller's action and counts the runs. Invoke raises the change itself, so Refresh has
 * nothing to read again.
 */
namespace Zarvo.Core.UI.Debug;

/// <summary>A button that runs something (show a test ad, add coins...).</summary>
public sealed class DebugActionOption : DebugOption
{
    private readonly Action m_action;

    public DebugActionOption(string category, string name, Action action)
        : base(category, name)
    {
        m_action = action;
    }

    public override DebugOptionKind Kind => DebugOptionKind.Action;

    public override string Display => string.Empty;

    public int Runs { get; private set; }

    public void Invoke()
    {
        // Counted before the action runs, so the action already sees the new number.
        Runs++;
        m_action();
        Raise(nameof(Runs));
    }

    public override void Refresh()
    {
    }
}
