using Zarvo.Core.Commands;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Loading;

/// <summary>Loads a module from its template, or else from its scenes in order. At boot, a module not flagged to load on start is skipped.</summary>
public class LoadModuleByConfigCommand : AbstractCommand
{
    private readonly LoadingModuleConfig _config;
    private readonly bool _onStart;
    private readonly MacroCommandsFactory _macroCommandsFactory;
    private readonly LoadModuleSceneCommand.Factory _loadModuleSceneCommandFactory;
    private readonly LoadModuleTemplateCommand.Factory _loadModuleTemplateCommandFactory;
    private readonly ILog m_log;

    public LoadModuleByConfigCommand(
        LoadingModuleConfig config,
        bool onStart,
        MacroCommandsFactory macroCommandsFactory,
        LoadModuleSceneCommand.Factory loadModuleSceneCommandFactory,
        LoadModuleTemplateCommand.Factory loadModuleTemplateCommandFactory,
        ILog log)
    {
        _config = config;
        _onStart = onStart;
        _macroCommandsFactory = macroCommandsFactory;
        _loadModuleSceneCommandFactory = loadModuleSceneCommandFactory;
        _loadModuleTemplateCommandFactory = loadModuleTemplateCommandFactory;
        m_log = log;
    }

    public LoadingModuleConfig Config => _config;

    public override void Execute()
    {
        if (_onStart && !_config.LoadOnStart)
        {
            OnCompleted(true);
            return;
        }

        m_log.Info($"Loading module {_config.Name}.");
        var sequence = _macroCommandsFactory.Create(MacroCommandType.Sequence)!;
        if (_config.IsAssetRefValid)
        {
            sequence.Add(_loadModuleTemplateCommandFactory.Create(_config.ModuleRef!));
        }
        else
        {
            foreach (var scene in _config.Scenes)
            {
                sequence.Add(_loadModuleSceneCommandFactory.Create(scene));
            }
        }

        sequence.Completed += OnSequenceCompleted;
        sequence.Execute();
    }

    private void OnSequenceCompleted(ICommand command, bool result)
    {
        command.Completed -= OnSequenceCompleted;
        m_log.Info($"Module {_config.Name} loaded: {result}.");
        OnCompleted(result);
    }

    public sealed class Factory : PlaceholderFactory<LoadingModuleConfig, bool, LoadModuleByConfigCommand>
    {
    }
}
