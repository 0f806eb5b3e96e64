using Zarvo.Core.Commands;

namespace Zarvo.Core.Waiting;

/// <summary>Wraps each waiter's command as the waiters loader is built (the boot bounds how long each may take).</summary>
public interface IWaiterGuard
{
    AbstractCommand Guard(IWaiter waiter, AbstractCommand command);
}
