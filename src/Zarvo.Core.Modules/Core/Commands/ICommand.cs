namespace Zarvo.Core.Commands;

/// <summary>
/// One asynchronous step: started once by <see cref="Execute"/>, finishing through <see cref="Completed"/>.
/// Subscribe before executing: a command may complete inside <see cref="Execute"/>.
/// </summary>
public interface ICommand
{
    event Action<ICommand, bool>? Completed;

    void Execute();
}
