/*
 * Gives the boot a command whose Wait ends in done(true) on each path, so a failed fetch can delay
 * the boot but is not passed on as a failure. Cases already settled are answered at once.
 * Otherwise the end of the fetch and a timer compete to call Finish, and the first one applies the
 * values while the later one does nothing.
 */
using R3;
using Zarvo.Core.Commands;
using Zarvo.Core.Utils;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Reactive;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>Holds the boot until the remote fetch has been tried or the time-out passed, then applies the values.</summary>
public sealed class FirebaseWaiter : IWaiter, IOrder
{
    [Inject]
    private readonly ActionCommand.Factory m_commandFactory = null!;

    [Inject]
    private readonly FirebaseConfig m_config = null!;

    [Inject]
    private readonly FirebaseManager m_firebaseManager = null!;

    [Inject]
    private readonly EngineTimeProvider m_time = null!;

    private readonly List<IDisposable> m_subscribers = new();

    public int Order => 0;

    public AbstractCommand? GetWaiter() => m_commandFactory.Create(Wait);

    private void Wait(Action<bool> done)
    {
        if (!m_config.IsRemoteConfigEnable)
        {
            done(true);
            return;
        }

        if (!m_firebaseManager.HasEndpoint)
        {
            m_firebaseManager.ApplyKnownValues();
            done(true);
            return;
        }

        if (m_firebaseManager.IsFetchTried.CurrentValue)
        {
            m_firebaseManager.UpdateConfigs(!m_firebaseManager.IsFetched.CurrentValue);
            done(true);
            return;
        }

        var finished = false;
        void Finish(bool isTimeOut)
        {
            if (finished)
            {
                return;
            }

            finished = true;
            foreach (var subscription in m_subscribers)
            {
                subscription.Dispose();
            }

            m_subscribers.Clear();
            m_firebaseManager.UpdateConfigs(isTimeOut);
            done(true);
        }

        m_subscribers.Add(m_firebaseManager.IsFetchTried.Where(tried => tried).Take(1).Subscribe(_ => Finish(!m_firebaseManager.IsFetched.CurrentValue)));
        // A reactive property hands its current value to a new subscriber, so Finish may already
        // have run inside Subscribe; a timer added after that would miss its clean-up.
        if (!finished)
        {
            // This alone ends the wait when IsFetchTried never turns true, as with an endpoint
            // that is set but invalid.
            m_subscribers.Add(m_time.CreateTimer(_ => Finish(true), null, TimeSpan.FromSeconds(m_config.WaitRemotesTimeout), Timeout.InfiniteTimeSpan));
        }
    }
}
