/*
 * Wraps IdfaController.ShowRequest in a command that gets its completion callback from the command
 * itself, with an order of -1000 to put it ahead of waiters with higher numbers.
 */
using Zarvo.Core.Commands;
using Zarvo.Core.Utils;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;

namespace Zarvo.Analytics.Privacy;

/// <summary>The first boot waiter: the tracking-authorization step.</summary>
public sealed class IdfaWaiter : IWaiter, IOrder
{
    [Inject]
    private readonly ActionCommand.Factory m_commandFactory = null!;

    [Inject]
    private readonly IdfaController m_idfaController = null!;

    public int Order => -1000;

    public AbstractCommand? GetWaiter() => m_commandFactory.Create(m_idfaController.ShowRequest);
}
