using Zarvo.Core.Commands;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>Turns module configurations into load commands, builds the boot loader and unloads modules.</summary>
public class ModulesLoader
{
    private readonly LoaderConfigs m_loaderConfigs;
    private readonly MacroCommandsFactory m_macroCommandsFactory;
    private readonly LoadModuleByConfigCommand.Factory m_loadModuleByConfigCommandsFactory;
    private readonly DiContainer m_container;
    private readonly Engine m_engine;
    private readonly BootLimits m_limits;
    private readonly ILog m_log;
    private readonly AssetLoader m_assets;

    public ModulesLoader(
        LoaderConfigs loaderConfigs,
        MacroCommandsFactory macroCommandsFactory,
        LoadModuleByConfigCommand.Factory loadModuleByConfigCommandsFactory,
        DiContainer container,
        Engine engine,
        BootLimits limits,
        AssetLoader assets,
        ILog log)
    {
        m_assets = assets;
        m_loaderConfigs = loaderConfigs;
        m_macroCommandsFactory = macroCommandsFactory;
        m_loadModuleByConfigCommandsFactory = loadModuleByConfigCommandsFactory;
        m_container = container;
        m_engine = engine;
        m_limits = limits;
        m_log = log;
    }

    /// <summary>
    /// Every data model of the root container in registration order, then every configuration. A model that fails
    /// to load keeps its default record and the rest still load; a module load that never ends is cut off at the limit.
    /// </summary>
    public AbstractCommand GetModulesLoader(bool onStart)
    {
        var sequence = m_macroCommandsFactory.Create(MacroCommandType.Sequence)!;
        foreach (var model in m_container.ResolveAll<DataModel>())
        {
            var name = model.GetType().Name;
            sequence.Add(new GoOnCommand(model.GetLoader(), $"data model {name}", "it keeps its default record", m_log, () => KeepDefault(model)));
        }

        foreach (var config in m_loaderConfigs.Configs)
        {
            var load = m_loadModuleByConfigCommandsFactory.Create(config, onStart);
            var limited = new TimeLimitedCommand(load, $"module {config.Name}", m_limits.ModuleLoadSeconds, m_engine);
            sequence.Add(new GoOnCommand(limited, $"module {config.Name}", "the other modules still load", m_log));
        }

        return sequence;
    }

    // The default record goes in through the model's own setter, as a loaded one would: the user then holds its
    // coin item, and the game plays on from a fresh start instead of failing on the first look at the balance.
    private void KeepDefault(DataModel model)
    {
        try
        {
            model.Persistence = model.Persistence;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidCastException)
        {
            m_log.Error($"Boot: data model {model.GetType().Name} could not take its default record: {e.Message}");
        }
    }

    /// <summary>A load of the named module, not executed; the callback runs at the end of the frame it completes in.</summary>
    public AbstractCommand GetModuleLoader(string moduleName, Action<LoadingModuleConfig>? callback = null)
    {
        var config = GetLoadModuleConfig(moduleName)
            ?? throw new KeyNotFoundException($"{typeof(LoadingModuleConfig).FullName} '{moduleName}' not found");
        var command = m_loadModuleByConfigCommandsFactory.Create(config, false);
        if (callback != null)
        {
            command.Completed += (_, _) => m_engine.Dispatcher.EndOfFrame(() => callback(config));
        }

        return command;
    }

    /// <summary>The one configuration of that name; two of the same name are an error.</summary>
    public LoadingModuleConfig? GetLoadModuleConfig(string moduleName) => m_loaderConfigs.Configs.SingleOrDefault(c => c.Name == moduleName);

    public void TryUnloadModule(Module module)
    {
        var config = GetLoadModuleConfig(module.TypeName);
        if (config != null && config.UnloadOnHide)
        {
            UnloadModule(module, config);
        }
    }

    public void UnloadModule(Module module, LoadingModuleConfig config)
    {
        if (config.IsAssetRefValid)
        {
            var context = module.Context;
            if (context != null && !context.IsDestroyed)
            {
                m_engine.Destroy(context.SceneObject);
            }

            config.ModuleRef!.ReleaseAsset(m_assets);
        }

        foreach (var scene in config.Scenes)
        {
            var loaded = m_engine.Scenes.GetSceneByName(scene.Name);
            if (loaded != null)
            {
                m_engine.Scenes.UnloadSceneAsync(loaded);
            }
        }
    }
}
