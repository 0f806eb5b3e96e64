using Zarvo.Core.Commands;
using Zarvo.Core.Waiting;
using Zarvo.Platform;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Loading;

/// <summary>Ends a boot waiter that has not answered within the configured limit, naming it in the log.</summary>
public sealed class BootWaiterGuard : IWaiterGuard
{
    private readonly BootLimits m_limits;
    private readonly Engine m_engine;
    private readonly ILog m_log;

    public BootWaiterGuard(BootLimits limits, Engine engine, ILog log)
    {
        m_limits = limits;
        m_engine = engine;
        m_log = log;
    }

    public AbstractCommand Guard(IWaiter waiter, AbstractCommand command)
    {
        var name = $"waiter {waiter.GetType().Name}";
        m_log.Info($"Boot: {name} queued.");
        return new TimeLimitedCommand(command, name, m_limits.WaiterSeconds, m_engine);
    }
}
