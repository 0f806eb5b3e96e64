/*
 * Runs a show as a sequence of steps that each report success or failure through a done callback.
 * Start executes the sequence and OnSequenceCompleted passes its result on as the operation's own.
 * The load step leaves the module in m_loadedModule for the last step to show, and m_overlayShown
 * records whether a failure still has an overlay to hide.
 */
using System.Collections;
using Zarvo.Core.Commands;
using Zarvo.Core.Modules.Loading;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Routines;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>
/// Shows a module behind the loading overlay: overlay up, module loaded if needed and its assets loaded, overlay
/// allowed to finish and hidden, module shown. A failed show never leaves the overlay up.
/// </summary>
public class ShowModuleOperation : ModuleOperation
{
    private readonly string m_moduleName;
    private readonly BaseModule.AbstractArgs? m_args;
    private readonly IModulePanels m_uiManager;
    private readonly SequenceCommand.Factory m_sequenceCommandFactory;
    private readonly BootLimits m_limits;
    private readonly ILog m_log;
    /// <summary>
    /// Built at the first access to Command and then kept, so steps a listener adds are in the
    /// sequence that Start runs.
    /// </summary>
    private SequenceCommand? m_sequenceCommand;
    /// <summary>
    /// Set only after the assets load; while it is null the last step fails.
    /// </summary>
    private Module? m_loadedModule;
    private bool m_hideLoading = true;
    /// <summary>
    /// Stays true after DontHideLoading, so a failed show hides the overlay even then.
    /// </summary>
    private bool m_overlayShown;

    public ShowModuleOperation(
        string moduleName,
        BaseModule.AbstractArgs? args,
        IModulePanels uiManager,
        SequenceCommand.Factory sequenceCommandFactory,
        BootLimits limits,
        ILog log)
    {
        m_moduleName = moduleName;
        m_args = args;
        m_uiManager = uiManager;
        m_sequenceCommandFactory = sequenceCommandFactory;
        m_limits = limits;
        m_log = log;
    }

    public string ModuleName => m_moduleName;

    /// <summary>The show steps; a hide-and-show runs them without starting this operation.</summary>
    public SequenceCommand Command => m_sequenceCommand ??= Build();

    /// <summary>Before the start: leave the overlay up; the caller hides it later.</summary>
    public void DontHideLoading() => m_hideLoading = false;

    protected override void Start()
    {
        var command = Command;
        // Attached before Execute, since a sequence that finishes inside that call would otherwise
        // go unnoticed.
        command.Completed += OnSequenceCompleted;
        command.Execute();
    }

    private void OnSequenceCompleted(ICommand command, bool result)
    {
        // Command is public and may be run again; detaching keeps a second run from completing
        // this operation twice.
        command.Completed -= OnSequenceCompleted;
        if (!result && m_overlayShown)
        {
            // Whatever failed, the player must not be left looking at the overlay.
            m_log.Error($"Showing module '{m_moduleName}' failed; the loading overlay is hidden.");
            m_uiManager.HideLoading();
        }

        OnCompleted(result);
    }

    private SequenceCommand Build()
    {
        var sequence = m_sequenceCommandFactory.Create();
        // Done is reported right after the request, without waiting for the overlay panel to
        // appear.
        sequence.Add(ActionCommandFactory.Create(done =>
        {
            m_overlayShown = true;
            m_uiManager.ShowLoading();
            done(true);
        }));
        sequence.Add(ActionCommandFactory.Create(LoadModule));
        sequence.Add(ActionCommandFactory.Create(done =>
        {
            if (!m_hideLoading)
            {
                done(true);
                return;
            }

            m_uiManager.WaitLoading(() =>
            {
                m_uiManager.HideLoading();
                // If the last step then refuses, OnSequenceCompleted finds the flag false and does
                // not hide the overlay a second time.
                m_overlayShown = false;
                done(true);
            });
        }));
        sequence.Add(ActionCommandFactory.Create(done =>
        {
            // Loading and the overlay wait may take many frames, in which the module can be
            // destroyed or its validator change its answer, so both are checked again.
            var config = Loader.GetLoadModuleConfig(m_moduleName);
            if (m_loadedModule == null || m_loadedModule.IsDestroyed || config == null || !config.IsCanShow(m_args))
            {
                m_log.Error($"Module '{m_moduleName}' was not shown: it is gone or its validator refused.");
                done(false);
                return;
            }

            // The arguments are not passed here; the module received them in LoadAssets.
            m_loadedModule.Show();
            m_log.Info($"Module {m_moduleName} shown.");
            done(true);
        }));
        return sequence;
    }

    /// <summary>
    /// A registered module goes straight to its assets; one without a configuration fails; any
    /// other is loaded and its registration awaited.
    /// </summary>
    private void LoadModule(Action<bool> done)
    {
        if (Container.TryGetModule(m_moduleName) != null)
        {
            LoadAssets(done);
            return;
        }

        // GetModuleLoader throws for an unknown name, which would leave done uncalled.
        if (Loader.GetLoadModuleConfig(m_moduleName) == null)
        {
            m_log.Error($"Module '{m_moduleName}' has no loading configuration.");
            done(false);
            return;
        }

        var load = Loader.GetModuleLoader(m_moduleName);
        load.Completed += (_, result) =>
        {
            // The result is only logged; registration decides whether the step goes on.
            if (!result)
            {
                m_log.Error($"Module '{m_moduleName}' failed to load.");
            }

            // A scene module registers as its scene wakes, which may be a few frames on.
            Engine.Routines.Start(AwaitRegistration(done));
        };
        load.Execute();
    }

    private IEnumerator AwaitRegistration(Action<bool> done)
    {
        // With a limit of 10 s and a load ending at RealTime 42, the polling, once a frame, stops
        // at 52.
        var deadline = Engine.Time.RealTime + m_limits.ModuleRegisterSeconds;
        while (Container.TryGetModule(m_moduleName) == null && Engine.Time.RealTime < deadline)
        {
            yield return null;
        }

        // Asked again because the loop ends either way; a module found on the frame that passes
        // the deadline still counts.
        if (Container.TryGetModule(m_moduleName) == null)
        {
            m_log.Error($"Module '{m_moduleName}' did not register within {m_limits.ModuleRegisterSeconds:0.##} s of its load.");
            done(false);
            yield break;
        }

        LoadAssets(done);
    }

    private void LoadAssets(Action<bool> done)
    {
        // Both callers have just found the module registered, so this lookup does not throw.
        var module = Container.GetModule(m_moduleName);
        module.LoadAssets(m_args, (result, loaded) =>
        {
            if (result)
            {
                m_loadedModule = (Module)loaded;
            }
            else
            {
                m_log.Error($"Module '{m_moduleName}' failed to load its assets.");
            }

            done(result);
        });
    }

    public sealed class Factory : PlaceholderFactory<string, BaseModule.AbstractArgs?, ShowModuleOperation>
    {
    }
}
