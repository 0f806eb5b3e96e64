using Zarvo.Core.Commands;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>
/// Hides a module at the end of the frame it is started in, or as soon as the loading overlay covers the
/// screen when it is turned into a hide-and-show.
/// </summary>
public class HideModuleOperation : ModuleOperation
{
    private readonly Module? m_hideModule;
    private readonly SequenceCommand.Factory m_sequenceCommandFactory;
    private readonly ShowModuleOperation.Factory m_showModuleOperationFactory;
    private readonly IModulePanels m_uiManager;
    private readonly ILog m_log;
    private SequenceCommand? m_sequenceCommand;
    private Action<Action>? m_whenPanelLoaded;
    private bool m_hidden;

    public HideModuleOperation(
        Module? hideModule,
        SequenceCommand.Factory sequenceCommandFactory,
        ShowModuleOperation.Factory showModuleOperationFactory,
        IModulePanels uiManager,
        ILog log)
    {
        m_hideModule = hideModule;
        m_sequenceCommandFactory = sequenceCommandFactory;
        m_showModuleOperationFactory = showModuleOperationFactory;
        m_uiManager = uiManager;
        m_log = log;
        m_uiManager.LoadingVisualShow += OnLoadingVisualShow;
    }

    private SequenceCommand Sequence => m_sequenceCommand ??= BuildHideOnly();

    /// <summary>Before the start: show another module after hiding this one; false (nothing changed) when it may not be shown.</summary>
    public bool AndShowModule(string showModuleName, BaseModule.AbstractArgs? args = null)
    {
        var config = Loader.GetLoadModuleConfig(showModuleName);
        if (config == null || !config.IsCanShow(args))
        {
            return false;
        }

        var show = m_showModuleOperationFactory.Create(showModuleName, args);
        var sequence = m_sequenceCommandFactory.Create();
        sequence.Add(show.Command);
        sequence.Add(HideStep());
        m_sequenceCommand = sequence;
        return true;
    }

    /// <summary>
    /// Before the start: show a panel instead of hiding alone. A panel still loading keeps the module up until it
    /// has loaded; then the module hides and the operation completes once, with true.
    /// </summary>
    public void AndShowPanel(string panelGuid, UI.UIPanelData? data = null, DiContainer? injectContainer = null, Action? showAction = null, bool showInstance = false)
    {
        var sequence = m_sequenceCommandFactory.Create();
        m_sequenceCommand = sequence;
        var command = m_uiManager.ShowPanelCommand(panelGuid, data, injectContainer, showAction, showInstance, out m_whenPanelLoaded);
        if (m_whenPanelLoaded != null)
        {
            return;
        }

        // The manager has started the command already: the sequence waits for it rather than running it again.
        // One that finished inside the request (an update of a panel already up) counts as done.
        var done = command is AbstractCommand { IsCompleted: true };
        var ok = done;
        Action<bool>? waiting = null;
        command.Completed += (_, result) =>
        {
            done = true;
            ok = result;
            waiting?.Invoke(result);
        };
        sequence.Add(ActionCommandFactory.Create(finish =>
        {
            if (done)
            {
                finish(ok);
            }
            else
            {
                waiting = finish;
            }
        }));
        sequence.Add(HideStep());
    }

    protected override void Start()
    {
        if (m_whenPanelLoaded != null)
        {
            m_whenPanelLoaded(() =>
            {
                HideNow();
                Finish(true);
            });
            return;
        }

        var sequence = Sequence;
        sequence.Completed += OnSequenceCompleted;
        sequence.Execute();
    }

    private void OnSequenceCompleted(ICommand command, bool result)
    {
        command.Completed -= OnSequenceCompleted;
        Finish(result);
    }

    // A finished operation no longer waits for the loading visual: left subscribed, the UI manager would keep it and
    // the module it hid alive for the rest of the run.
    private void Finish(bool result)
    {
        m_uiManager.LoadingVisualShow -= OnLoadingVisualShow;
        OnCompleted(result);
    }

    private SequenceCommand BuildHideOnly()
    {
        var sequence = m_sequenceCommandFactory.Create();
        sequence.Add(HideStep());
        return sequence;
    }

    private ActionCommand HideStep() => ActionCommandFactory.Create(done =>
    {
        HideNow();
        done(true);
    });

    private void OnLoadingVisualShow()
    {
        m_uiManager.LoadingVisualShow -= OnLoadingVisualShow;
        HideNow();
    }

    private void HideNow()
    {
        if (m_hidden || m_hideModule == null || m_hideModule.IsDestroyed || !m_hideModule.IsShowed.CurrentValue)
        {
            return;
        }

        m_hidden = true;
        m_hideModule.Hide();
        m_log.Info($"Module {m_hideModule.TypeName} hidden.");
        Loader.TryUnloadModule(m_hideModule);
    }

    public sealed class Factory : PlaceholderFactory<Module?, HideModuleOperation>
    {
    }
}
