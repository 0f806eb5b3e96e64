using Zarvo.Core.Commands;

namespace Zarvo.Core.Waiting;

/// <summary>Something the boot waits for before the first module is shown.</summary>
public interface IWaiter
{
    /// <summary>The command that completes once the condition is met, or null to contribute nothing.</summary>
    AbstractCommand? GetWaiter();
}
