using Zarvo.Platform.Logging;

namespace Zarvo.Core.Commands;

/// <summary>Runs its members one after another and stops at the first failure.</summary>
public class SequenceCommand : MacroCommand
{
#pragma warning disable IDE1006 // the design names this field so
    private readonly Queue<ICommand> _commands = new();
#pragma warning restore IDE1006
    private readonly ILog m_log;

    public SequenceCommand(ILog log)
    {
        m_log = log;
    }

    public override void Add(ICommand command) => _commands.Enqueue(command);

    public override void Execute() => RunNext();

    private void RunNext()
    {
        if (_commands.Count == 0)
        {
            OnCompleted(true);
            return;
        }

        var next = _commands.Dequeue();
        next.Completed += OnMemberCompleted;
        next.Execute();
    }

    private void OnMemberCompleted(ICommand command, bool result)
    {
        command.Completed -= OnMemberCompleted;
        if (result)
        {
            RunNext();
            return;
        }

        // The rest of the queue stays as it is: nothing runs after a failure.
        m_log.Error($"Error on execute command {command.GetType().FullName}. Sequence command failed.");
        OnCompleted(false);
    }

    /// <summary>Makes a new, empty sequence per request.</summary>
    public sealed class Factory
    {
        private readonly ILog m_log;

        public Factory(ILog log)
        {
            m_log = log;
        }

        public SequenceCommand Create() => new(m_log);
    }
}
