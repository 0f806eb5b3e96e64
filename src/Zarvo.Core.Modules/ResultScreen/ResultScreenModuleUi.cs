/*
 * Works through the screens that follow a level as a queue. OnShow fills it from the config and
 * calls ShowNextScreen, which takes items until one is put up. The hide of that screen then calls
 * ShowNextScreen again: a signal reports it for modules and the result panel, a UIManager event
 * for plain panels. The lose and restart panels lead to the result panel first. The hide handlers
 * for modules and plain panels check m_currentResultScreenItem, and late callbacks check m_run, so
 * a stale one cannot advance the queue.
 */
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Commands;
using Zarvo.GameCore;
using Zarvo.Platform.Injection;
using Zarvo.ResultScreen.Panels;

namespace Zarvo.ResultScreen;

/// <summary>
/// Plays the authored sequence of screens after a level, each filtered by win or loss: the result panels, other
/// modules, plain panels. When the sequence is done it hides the module and returns to the menu. The module counts
/// as shown at its first screen of any kind; a screen that fails to show moves on, so the run always ends.
/// </summary>
public class ResultScreenModuleUi : ModuleUiWithArgs<ResultScreenModule, SessionArgs>
{
    /// <summary>
    /// OnHide closes exactly these ids, so another built-in panel for the result step must be
    /// listed here to go away with the module.
    /// </summary>
    public static readonly string[] ResultPanelIds = { UIPanels.LosePanel, UIPanels.RestartPanel, UIPanels.ResultPanel };

    private readonly Queue<ResultScreenConfig.ResultScreenItem> m_screenQueue = new();
    /// <summary>
    /// Set before its screen is put up, and null once the queue has run out or the module hides,
    /// which makes both hide handlers that read it ignore whatever arrives.
    /// </summary>
    private ResultScreenConfig.ResultScreenItem? m_currentResultScreenItem;
    private IDisposable? m_startHideSubscription;
    private IDisposable? m_moduleHideSubscription;
    private bool m_panelHideSubscribed;
    private bool m_exitSubscribed;
    private bool m_showReported;
    /// <summary>
    /// Raised by both OnShow and OnHide, so a number captured by a callback goes stale as soon as
    /// the module hides. The first show makes it 1 and its hide 2, so a lose panel callback holding
    /// 1 does nothing from then on.
    /// </summary>
    private int m_run;

    [Inject]
    public ILevelExit LevelExit { get; set; } = null!;

    [Inject]
    public ILevelResult LevelResult { get; set; } = null!;

    [Inject]
    public ResultScreenConfig ResultScreenConfig { get; set; } = null!;

    [Inject]
    public ModulesController ModulesController { get; set; } = null!;

    [Inject]
    public HideLoadingOperation.Factory HideLoadingOperationFactory { get; set; } = null!;

    [Inject]
    public UIManager UIManager { get; set; } = null!;

    public ResultScreenConfig.ResultScreenItem? CurrentResultScreenItem => m_currentResultScreenItem;

    /// <summary>
    /// Screens still waiting, without the current one; items that the win or loss filter will skip
    /// are counted too.
    /// </summary>
    public int QueuedScreens => m_screenQueue.Count;

    protected SessionArgs Session => Args ?? throw new InvalidOperationException("The result screen was shown without session arguments.");

    /// <summary>
    /// With the lose panel switched off in the config, a loss goes straight to the result panel.
    /// Otherwise the panel's EventReturnToMenu opens the result panel, not the menu.
    /// </summary>
    public virtual void ShowLosePanel(HideModuleOperation? op)
    {
        if (!ResultScreenConfig.ShowLosePanelOnLose)
        {
            ShowResultPanel(op);
            return;
        }

        var run = m_run;
        ShowResultScreenPanel(UIPanels.LosePanel, new LosePanelData { EventReturnToMenu = () => AfterLosePanel(run) }, op);
    }

    public virtual void ShowRestartPanel(HideModuleOperation? op)
    {
        var run = m_run;
        ShowResultScreenPanel(UIPanels.RestartPanel, new RestartPanelData { EventReturnToMenu = () => AfterLosePanel(run) }, op);
    }

    public virtual void ShowResultPanel(HideModuleOperation? op)
    {
        // The old subscription goes first, so that one hide of the result panel cannot advance the
        // queue twice.
        m_startHideSubscription?.Dispose();
        m_startHideSubscription = SignalBus?.Subscribe<StartHidePanelSignal>(OnPanelStartHide);
        ShowResultScreenPanel(UIPanels.ResultPanel, CreatePanelData(), op);
    }

    protected override UIPanelData? CreatePanelData() => new ModuleWithArgsUiPanelData<ResultScreenModule, SessionArgs>(Module);

    protected override void OnInit()
    {
        base.OnInit();
        Engine.Log.Info("OnInit ");
    }

    protected override void OnShow()
    {
        Engine.Log.Info("OnShow ");
        base.OnShow();
        // Must come before ShowNextScreen, whose callbacks capture the number of this run.
        m_run++;
        m_showReported = false;
        // The flag keeps a second show without a hide in between from adding the handlers twice.
        if (!m_exitSubscribed)
        {
            m_exitSubscribed = true;
            LevelResult.OnLevelRestartEvent += OnRequestLevelRestart;
            LevelExit.OnReturnToMenuEvent += OnRequestReturnToMenuEvent;
        }

        m_screenQueue.Clear();
        foreach (var item in ResultScreenConfig.ResultScreenItems)
        {
            if (item != null && item.ResultType != ResultScreenType.Undefined)
            {
                m_screenQueue.Enqueue(item);
            }
        }

        ShowNextScreen(null);
    }

    protected override void OnHide()
    {
        // Unsubscribed and emptied before the panels go, so hiding them cannot start the next screen or a return to the menu.
        m_run++;
        m_screenQueue.Clear();
        m_currentResultScreenItem = null;
        if (m_panelHideSubscribed)
        {
            UIManager.EventPanelHide -= OnUiPanelHide;
            m_panelHideSubscribed = false;
        }

        if (m_exitSubscribed)
        {
            LevelExit.OnReturnToMenuEvent -= OnRequestReturnToMenuEvent;
            LevelResult.OnLevelRestartEvent -= OnRequestLevelRestart;
            m_exitSubscribed = false;
        }

        m_startHideSubscription?.Dispose();
        m_startHideSubscription = null;

        // Every result panel goes, whether it is on screen, still showing or already hiding.
        foreach (var id in ResultPanelIds)
        {
            UIManager.HidePanel(id);
        }

        base.OnHide();
    }

    /// <summary>
    /// Repeats the unsubscribing of OnHide for a module destroyed while still shown; after a normal
    /// hide the flags are already false.
    /// </summary>
    protected override void OnDestroy()
    {
        if (m_exitSubscribed)
        {
            LevelExit.OnReturnToMenuEvent -= OnRequestReturnToMenuEvent;
            LevelResult.OnLevelRestartEvent -= OnRequestLevelRestart;
            m_exitSubscribed = false;
        }

        if (m_panelHideSubscribed)
        {
            UIManager.EventPanelHide -= OnUiPanelHide;
        }

        m_startHideSubscription?.Dispose();
        m_moduleHideSubscription?.Dispose();
        base.OnDestroy();
    }

    /// <summary>Shows the next screen that applies; returns the module operation that now shows a module, or null.</summary>
    protected ModuleOperation? ShowNextScreen(HideModuleOperation? op)
    {
        while (m_screenQueue.Count > 0)
        {
            var item = m_screenQueue.Dequeue();
            m_currentResultScreenItem = item;
            var win = Session.IsWin;
            // An item needs the flag that matches the outcome. With OnWin set and OnDefeat clear,
            // a loss gives (true and false) or (false and true), so it is skipped; with neither
            // flag set it is skipped on both outcomes.
            if (!((item.OnWin && win) || (item.OnDefeat && !win)))
            {
                Engine.Log.Info("Not show  " + item);
                m_currentResultScreenItem = null;
                // Once an item is skipped, the screens after it are opened on their own and no
                // longer chained to the hide operation passed in.
                op = null;
                continue;
            }

            Engine.Log.Info("ShowNextScreen " + item);
            switch (item.ResultType)
            {
                case ResultScreenType.Module:
                    var shown = ShowModule(item, op);
                    if (shown != null)
                    {
                        return shown;
                    }

                    // Continues the while loop, not the switch: a module that was refused gives
                    // way to the next item, which still receives op.
                    continue;
                case ResultScreenType.UiPanel:
                    if (item.PanelReference?.PanelId is not { } panelId)
                    {
                        Engine.Log.Error($"{item}: the panel reference names no panel; the next screen follows.");
                        continue;
                    }

                    // A panel that failed to show leaves the handler attached, so the flag stops
                    // the next panel item from attaching it again.
                    if (!m_panelHideSubscribed)
                    {
                        UIManager.EventPanelHide += OnUiPanelHide;
                        m_panelHideSubscribed = true;
                    }

                    var run = m_run;
                    var command = UIManager.ShowPanel(panelId, null, null, ReportShown, false);
                    WatchShow(command, run);
                    // Null tells OnPanelStartHide that no module is taking over, so the result
                    // panel's own hide goes ahead.
                    return null;
                default:
                    // A win gets the result panel. A loss with RestartsCount 0 gets the lose
                    // panel, and with 1 or more the restart panel.
                    if (win)
                    {
                        ShowResultPanel(op);
                    }
                    else if (Session.RestartsCount < 1)
                    {
                        ShowLosePanel(op);
                    }
                    else
                    {
                        ShowRestartPanel(op);
                    }

                    return null;
            }
        }

        Engine.Log.Info("Queue 0 ");
        m_currentResultScreenItem = null;
        if (Module.IsShowed.CurrentValue)
        {
            // Covers a run in which no item was put up: the loading screen is still removed and
            // the module still reported as shown before it is hidden.
            ReportShown();
            ModulesController.HideModule(ResultScreenModule.ModuleName);
        }

        LevelExit.OnReturnToMenu();
        return null;
    }

    protected virtual void OnRequestLevelRestart() => HideIfShowed();

    protected virtual void OnRequestReturnToMenuEvent() => HideIfShowed();

    private void HideIfShowed()
    {
        if (Module.IsShowed.CurrentValue)
        {
            ModulesController.HideModule(ResultScreenModule.ModuleName);
        }
    }

    private ModuleOperation? ShowModule(ResultScreenConfig.ResultScreenItem item, HideModuleOperation? op)
    {
        ModuleOperation? result = null;
        // During another module's hide the new module joins that operation, which is then returned
        // as the one showing it; otherwise the controller starts a new operation. Null means the
        // module was refused.
        if (op != null)
        {
            if (op.AndShowModule(item.ModuleName!, null))
            {
                result = op;
            }
        }
        else
        {
            result = ModulesController.TryShowModule(item.ModuleName!, null);
        }

        if (result == null)
        {
            return null;
        }

        ReportShown();
        m_moduleHideSubscription?.Dispose();
        m_moduleHideSubscription = SignalBus?.Subscribe<HideModuleSignal>(OnStartModuleHide);
        return result;
    }

    private void OnStartModuleHide(HideModuleSignal signal)
    {
        if (m_currentResultScreenItem == null || signal.ModuleName != m_currentResultScreenItem.ModuleName)
        {
            return;
        }

        // Dropped before ShowNextScreen, which may store a subscription for the next module in the
        // same field; disposing afterwards would cut that one off.
        m_moduleHideSubscription?.Dispose();
        m_moduleHideSubscription = null;
        ShowNextScreen(signal.Operation);
    }

    private void OnPanelStartHide(StartHidePanelSignal signal)
    {
        if (signal.PanelId != UIPanels.ResultPanel)
        {
            return;
        }

        // Released first because ShowNextScreen may subscribe anew, and because the delayed
        // HidePanel below must not advance the queue a second time.
        m_startHideSubscription?.Dispose();
        m_startHideSubscription = null;
        var next = ShowNextScreen(null);
        if (next == null)
        {
            return;
        }

        // The result panel stays under the next module until that module is up.
        signal.Command.Cancel();
        next.Completed += (_, _) => UIManager.HidePanel(UIPanels.ResultPanel);
    }

    private void OnUiPanelHide(string panelId)
    {
        if (m_currentResultScreenItem == null || panelId != m_currentResultScreenItem.PanelReference?.PanelId)
        {
            return;
        }

        // Detached with its flag before moving on, so a following panel item can attach the
        // handler again.
        UIManager.EventPanelHide -= OnUiPanelHide;
        m_panelHideSubscribed = false;
        ShowNextScreen(null);
    }

    private void AfterLosePanel(int run)
    {
        // Ignores a lose or restart panel that answers after its run has ended, which would
        // otherwise open the result panel over a hidden module.
        if (run == m_run)
        {
            ShowResultPanel(null);
        }
    }

    private void ShowResultScreenPanel(string id, UIPanelData? data, HideModuleOperation? op)
    {
        var run = m_run;
        // Injected from the manager's (root) container, not the module's: the module is unloaded as it hides, and
        // its panels must still be able to play their hide after that.
        if (op != null)
        {
            op.AndShowPanel(id, data, null, ReportShown, false);
            return;
        }

        WatchShow(UIManager.ShowPanel(id, data, null, ReportShown, false), run);
    }

    /// <summary>A screen whose panel cannot be shown is passed over rather than leaving the run stuck.</summary>
    private void WatchShow(PanelCommand command, int run)
    {
        // Advances only on a failure within the same run; a cancelled show, or one that ends after
        // the module was hidden, leaves the queue alone.
        command.Completed += (_, result) =>
        {
            if (!result && run == m_run && !command.Canceled)
            {
                Engine.Log.Warning($"Result screen: panel {command.PanelId} could not be shown; the next screen follows.");
                ShowNextScreen(null);
            }
        };
    }

    private void ReportShown()
    {
        // Runs for each screen reported, while Module.OnShowed below runs once per show, until
        // OnShow clears the flag.
        HideLoadingOperationFactory.Create().Execute();
        if (m_showReported)
        {
            return;
        }

        m_showReported = true;
        Module.OnShowed();
    }
}
