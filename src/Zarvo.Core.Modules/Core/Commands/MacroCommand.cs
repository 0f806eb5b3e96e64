namespace Zarvo.Core.Commands;

/// <summary>A command made of member commands, added before it is executed.</summary>
public abstract class MacroCommand : AbstractCommand
{
    public abstract void Add(ICommand command);
}
