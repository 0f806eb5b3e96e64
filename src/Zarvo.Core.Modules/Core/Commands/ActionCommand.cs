namespace Zarvo.Core.Commands;

/// <summary>Wraps callback-style work: the action is handed a callback that completes the command.</summary>
public class ActionCommand : AbstractCommand
{
    private readonly Action<Action<bool>>? m_action;

    public ActionCommand(Action<Action<bool>>? action)
    {
        m_action = action;
    }

    public override void Execute() => m_action?.Invoke(OnCompleted);

    public sealed class Factory
    {
        public ActionCommand Create(Action<Action<bool>>? action) => new(action);
    }
}
