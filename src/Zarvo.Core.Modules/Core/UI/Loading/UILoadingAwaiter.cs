using R3;
using Zarvo.Core.UI.Commands;
using Zarvo.Platform;
using Zarvo.Platform.Signals;

namespace Zarvo.Core.UI.Loading;

/// <summary>
/// Lets module operations wait until the loading overlay may hide, and tells them when it became visible.
/// Callbacks queued while the overlay holds are called once each, in order: when it lets go, and at the latest
/// when it starts hiding or is destroyed, so a wait is never dropped.
/// </summary>
public sealed class UILoadingAwaiter : IDisposable
{
    private readonly List<Action> m_waiting = new();
    private readonly Engine m_engine;
    private readonly IDisposable m_showSubscription;
    private readonly IDisposable m_hideSubscription;
    private LoadingPanel? m_current;
    private IDisposable? m_waitSubscription;
    private bool m_visualShown;

    public UILoadingAwaiter(SignalBus signalBus, Engine engine)
    {
        m_engine = engine;
        m_showSubscription = signalBus.Subscribe<ShowPanelSignal>(OnShowPanel);
        m_hideSubscription = signalBus.Subscribe<HidePanelSignal>(OnHidePanel);
    }

    public event Action? LoadingVisualShow;

    public event Action? LoadingVisualHide;

    public LoadingPanel? CurrentPanel => m_current;

    public int WaitingCount => m_waiting.Count;

    public void Wait(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (m_current == null || m_current.IsDestroyed || m_current.CanHide.CurrentValue)
        {
            callback();
            return;
        }

        m_waiting.Add(callback);
        m_waitSubscription ??= m_current.CanHide.Where(static v => v).Subscribe(OnCanHideChanged);
    }

    public void Dispose()
    {
        m_showSubscription.Dispose();
        m_hideSubscription.Dispose();
        Forget();
    }

    internal void OnCanHideChanged(bool value)
    {
        if (!value)
        {
            throw new InvalidOperationException("Value on hide loading panel can't be false!");
        }

        Release();
    }

    private void OnShowPanel(ShowPanelSignal signal)
    {
        if (signal.Panel is not LoadingPanel panel || panel == m_current)
        {
            return;
        }

        // A new overlay replaces one that never hid: its waiters are let go first.
        Forget();
        m_current = panel;
        panel.TriggerVisual += OnTriggerVisual;
        panel.Destroyed += OnPanelDestroyed;
    }

    private void OnHidePanel(HidePanelSignal signal)
    {
        if (signal.Panel is LoadingPanel panel && panel == m_current)
        {
            Forget();
        }
    }

    private void OnPanelDestroyed(LoadingPanel panel)
    {
        if (panel == m_current)
        {
            Forget();
        }
    }

    private void OnTriggerVisual(bool visible)
    {
        if (visible == m_visualShown)
        {
            return;
        }

        m_visualShown = visible;
        if (visible)
        {
            LoadingVisualShow?.Invoke();
        }
        else
        {
            LoadingVisualHide?.Invoke();
        }
    }

    /// <summary>
    /// Stops listening to the current overlay and calls whoever still waits on it. The overlay announces its hidden
    /// visual only after its hide signal, when nobody listens any more, so a shown visual is reported gone here.
    /// </summary>
    private void Forget()
    {
        var panel = m_current;
        if (panel != null)
        {
            panel.TriggerVisual -= OnTriggerVisual;
            panel.Destroyed -= OnPanelDestroyed;
            m_current = null;
            if (m_visualShown)
            {
                m_visualShown = false;
                LoadingVisualHide?.Invoke();
            }
        }

        Release();
    }

    private void Release()
    {
        m_waitSubscription?.Dispose();
        m_waitSubscription = null;
        if (m_waiting.Count == 0)
        {
            return;
        }

        var callbacks = m_waiting.ToArray();
        m_waiting.Clear();
        foreach (var callback in callbacks)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                m_engine.Log.Error($"A loading wait callback failed: {e}");
            }
        }
    }
}
