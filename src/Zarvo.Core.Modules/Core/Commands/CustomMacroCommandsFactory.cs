namespace Zarvo.Core.Commands;

/// <summary>Makes a composite of the requested kind from the two composite factories.</summary>
public class CustomMacroCommandsFactory
{
#pragma warning disable IDE1006 // the design names this field so
    private readonly SequenceCommand.Factory _sequenceCommandFactory;
    private readonly ParallelCommand.Factory _parallelCommandFactory;
#pragma warning restore IDE1006

    public CustomMacroCommandsFactory(SequenceCommand.Factory sequenceCommandFactory, ParallelCommand.Factory parallelCommandFactory)
    {
        _sequenceCommandFactory = sequenceCommandFactory;
        _parallelCommandFactory = parallelCommandFactory;
    }

    /// <summary>A new composite, or null for a kind that has none.</summary>
    public virtual MacroCommand? Create(MacroCommandType commandType) => commandType switch
    {
        MacroCommandType.Sequence => _sequenceCommandFactory.Create(),
        MacroCommandType.Parallel => _parallelCommandFactory.Create(),
        _ => null,
    };
}
