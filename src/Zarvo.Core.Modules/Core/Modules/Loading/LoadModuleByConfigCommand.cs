/*
 * Builds and runs the sequence of commands that brings in one configured module. Execute decides
 * what goes into the sequence, starts it and returns; OnSequenceCompleted later passes the
 * sequence's result on as this command's own. The config and the start flag are fixed at
 * construction, so one command serves one module.
 */
using Zarvo.Core.Commands;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Loading;

/// <summary>Loads a module from its template, or else from its scenes in order. At boot, a module not flagged to load on start is skipped.</summary>
public class LoadModuleByConfigCommand : AbstractCommand
{
    private readonly LoadingModuleConfig m_config;
    private readonly bool m_onStart;
    private readonly MacroCommandsFactory m_macroCommandsFactory;
    private readonly LoadModuleSceneCommand.Factory m_loadModuleSceneCommandFactory;
    private readonly LoadModuleTemplateCommand.Factory m_loadModuleTemplateCommandFactory;
    private readonly ILog m_log;

    public LoadModuleByConfigCommand(
        LoadingModuleConfig config,
        bool onStart,
        MacroCommandsFactory macroCommandsFactory,
        LoadModuleSceneCommand.Factory loadModuleSceneCommandFactory,
        LoadModuleTemplateCommand.Factory loadModuleTemplateCommandFactory,
        ILog log)
    {
        m_config = config;
        m_onStart = onStart;
        m_macroCommandsFactory = macroCommandsFactory;
        m_loadModuleSceneCommandFactory = loadModuleSceneCommandFactory;
        m_loadModuleTemplateCommandFactory = loadModuleTemplateCommandFactory;
        m_log = log;
    }

    public LoadingModuleConfig Config => m_config;

    public override void Execute()
    {
        // A skipped module counts as success: with LoadMode UnloadOnHide (4), 4 & 2 is 0, so
        // LoadOnStart is false and a boot load completes with true without loading anything. With
        // m_onStart false the flag is not looked at.
        if (m_onStart && !m_config.LoadOnStart)
        {
            OnCompleted(true);
            return;
        }

        m_log.Info($"Loading module {m_config.Name}.");
        var sequence = m_macroCommandsFactory.Create(MacroCommandType.Sequence)!;
        // A valid template reference wins: the config's Scenes are then ignored, even if some are
        // listed.
        if (m_config.IsAssetRefValid)
        {
            sequence.Add(m_loadModuleTemplateCommandFactory.Create(m_config.ModuleRef!));
        }
        else
        {
            foreach (var scene in m_config.Scenes)
            {
                sequence.Add(m_loadModuleSceneCommandFactory.Create(scene));
            }
        }

        // Subscribed before Execute, so that a sequence finishing inside that call is still heard.
        sequence.Completed += OnSequenceCompleted;
        sequence.Execute();
    }

    private void OnSequenceCompleted(ICommand command, bool result)
    {
        command.Completed -= OnSequenceCompleted;
        m_log.Info($"Module {m_config.Name} loaded: {result}.");
        OnCompleted(result);
    }

    public sealed class Factory : PlaceholderFactory<LoadingModuleConfig, bool, LoadModuleByConfigCommand>
    {
    }
}
