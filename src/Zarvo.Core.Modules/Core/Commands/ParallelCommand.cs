using Zarvo.Platform.Logging;

namespace Zarvo.Core.Commands;

/// <summary>
/// Starts all members at once, in the order they were added; succeeds when every member has succeeded.
/// Each failing member reports the group's failure again, and a failed member is never removed, so the
/// group cannot succeed after any failure.
/// </summary>
public class ParallelCommand : MacroCommand
{
#pragma warning disable IDE1006 // the design names this field so
    private readonly List<ICommand> _commands = new();
#pragma warning restore IDE1006
    private readonly ILog m_log;

    public ParallelCommand(ILog log)
    {
        m_log = log;
    }

    public override void Add(ICommand command) => _commands.Add(command);

    public override void Execute()
    {
        if (_commands.Count == 0)
        {
            OnCompleted(true);
            return;
        }

        // Members finishing synchronously shrink the list while we walk it.
        foreach (var command in _commands.ToArray())
        {
            command.Completed += OnMemberCompleted;
            command.Execute();
        }
    }

    private void OnMemberCompleted(ICommand command, bool result)
    {
        command.Completed -= OnMemberCompleted;
        if (!result)
        {
            m_log.Error($"Error on execute command {command.GetType().FullName}. Parallel command failed.");
            OnCompleted(false);
            return;
        }

        _commands.Remove(command);
        if (_commands.Count == 0)
        {
            OnCompleted(true);
        }
    }

    /// <summary>Makes a new, empty parallel group per request.</summary>
    public sealed class Factory
    {
        private readonly ILog m_log;

        public Factory(ILog log)
        {
            m_log = log;
        }

        public ParallelCommand Create() => new(m_log);
    }
}
