/*
 * Gives the boot one command that combines its waiters' commands.
 */
using Zarvo.Core.Commands;

namespace Zarvo.Core.Waiting;

public interface IWaitersController
{
    AbstractCommand GetWaitersLoader();
}
