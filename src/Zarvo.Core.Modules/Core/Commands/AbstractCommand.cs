namespace Zarvo.Core.Commands;

/// <summary>Base of every command: tracks completion and raises <see cref="Completed"/> in subscription order.</summary>
public abstract class AbstractCommand : ICommand
{
    private Action<ICommand, bool>? m_completed;

    public bool IsCompleted { get; private set; }

    public virtual event Action<ICommand, bool>? Completed
    {
        add => m_completed += value;
        remove => m_completed -= value;
    }

    public abstract void Execute();

    /// <summary>
    /// Marks the command done and notifies. Deliberately unguarded: composites rely on a member
    /// that reports twice being heard twice (a parallel group reports every failure).
    /// </summary>
    protected void OnCompleted(bool result)
    {
        IsCompleted = true;
        m_completed?.Invoke(this, result);
    }
}
