/*
 * Selects whether CustomMacroCommandsFactory creates a SequenceCommand or a ParallelCommand; other
 * values give null.
 */
namespace Zarvo.Core.Commands;

public enum MacroCommandType
{
    Sequence = 0,
    Parallel = 1,
}
