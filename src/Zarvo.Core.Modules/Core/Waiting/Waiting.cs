using Zarvo.Core.Commands;

namespace Zarvo.Core.Waiting;

/// <summary>Base of waiters authored as configuration assets and listed in the core loader configuration.</summary>
public abstract class Waiting : IWaiter
{
    public abstract AbstractCommand? GetWaiter();
}
