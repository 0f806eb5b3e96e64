using Zarvo.Core.Commands;
using Zarvo.Core.Utils;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Logging;

namespace Zarvo.Ads.IronSource;

/// <summary>The boot waiter that starts the IronSource client, among the first waiters.</summary>
public sealed class IronSourceInitializer : IWaiter, IOrder
{
    private readonly ActionCommand.Factory m_commandFactory;
    private readonly IronSourceAdManager m_ironSourceAdManager;

    private readonly ILog m_log;

    public IronSourceInitializer(ActionCommand.Factory commandFactory, IronSourceAdManager ironSourceAdManager, ILog log)
    {
        m_commandFactory = commandFactory;
        m_ironSourceAdManager = ironSourceAdManager;
        m_log = log;
    }

    public int Order => -999;

    public AbstractCommand GetWaiter() => m_commandFactory.Create(done =>
    {
        try
        {
            m_ironSourceAdManager.InitializeIronSource();
        }
        catch (Exception e)
        {
            // The boot goes on without ads rather than stopping the waiters after this one.
            m_log.Error($"IronSource could not be started: {e}");
        }

        done(true);
    });
}
