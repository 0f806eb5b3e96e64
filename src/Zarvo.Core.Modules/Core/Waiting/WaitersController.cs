using Zarvo.Core.Commands;
using Zarvo.Core.Utils;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Waiting;

/// <summary>
/// Collects every registered waiter's command into one sequence in ascending order, once per run.
/// The boot executes the sequence; this controller never does.
/// </summary>
public class WaitersController : IWaitersController, IInitializable
{
    public const string AUTO_START_WAITERS_ID = "AutoStartWaiters";

    private readonly ILog m_log;
    private AbstractCommand? m_waitersLoader;

    public WaitersController(MacroCommandsFactory macroCommandsFactory, ILog log)
    {
        MacroCommandsFactory = macroCommandsFactory;
        m_log = log;
    }

    /// <summary>Supplied under <see cref="AUTO_START_WAITERS_ID"/>; true when nothing is supplied.</summary>
    [Inject(Id = AUTO_START_WAITERS_ID, Optional = true)]
    public bool AutoStart { get; set; } = true;

    [Inject(Optional = true)]
    public List<IWaiter> Waiters { get; set; } = new();

    public MacroCommandsFactory MacroCommandsFactory { get; }

    /// <summary>Wraps each waiter's command when the loader is built; none leaves them as they are.</summary>
    [Inject(Optional = true)]
    public IWaiterGuard? Guard { get; set; }

    /// <summary>Called once the members are filled in: builds the loader up front when auto-start is on.</summary>
    public void Init()
    {
        if (AutoStart)
        {
            GetWaitersLoader();
        }
    }

    void IInitializable.Initialize() => Init();

    public AbstractCommand GetWaitersLoader()
    {
        if (m_waitersLoader != null)
        {
            m_log.Info("Return existing waiter");
            return m_waitersLoader;
        }

        var sequence = MacroCommandsFactory.Create(MacroCommandType.Sequence)
            ?? throw new InvalidOperationException("The macro-command factory made no sequence.");

        // Unstable on purpose: waiters of equal order have no promised relative order.
        Waiters.Sort(OrderExtension.Sorter);
        foreach (var waiter in Waiters)
        {
            var command = waiter.GetWaiter();
            if (command != null)
            {
                sequence.Add(Guard?.Guard(waiter, command) ?? command);
            }
        }

        m_waitersLoader = sequence;
        return sequence;
    }
}
