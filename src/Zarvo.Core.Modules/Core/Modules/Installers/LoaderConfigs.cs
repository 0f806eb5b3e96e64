/*
 * Reads the game's module configurations and installs the module system from them. The pre-install
 * hook loads the authored files, resolving class names through the game's types and asset keys
 * through the catalogue, and queues the result with the asset installers. Bad entries are logged
 * and dropped or left empty, so one faulty module does not stop the others. Installation then
 * binds the controllers, runs each module's two install steps, queues the configurations for
 * injection and ends with MetaCoreInstaller.
 */
using Zarvo.Core.Assets;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.Utils;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.Installers;

/// <summary>
/// The loader configuration: every module of the game in boot-load order and the main module. Read from the
/// asset named "LoaderConfigs"; installs the module system and, through <see cref="MetaCoreInstaller"/>, the rest.
/// </summary>
public sealed class LoaderConfigs : IInstaller, IOrder
{
    public const string ResourceName = "LoaderConfigs";

    public LoaderConfigs(IReadOnlyList<LoadingModuleConfig> configs, LoadingModuleConfig? mainModuleConfig)
    {
        Configs = configs;
        MainModuleConfig = mainModuleConfig;
    }

    /// <summary>
    /// Sorted runs lower values first: the core configuration at -100, this at -50, then installers
    /// that count as 0.
    /// </summary>
    public int Order => -50;

    int IInstaller.Order => Order;

    /// <summary>
    /// After Load this is one of the objects in Configs, or null when the authored name matches
    /// none of them.
    /// </summary>
    public LoadingModuleConfig? MainModuleConfig { get; set; }

    public IReadOnlyList<LoadingModuleConfig> Configs { get; }

    /// <summary>
    /// Set only by Load. When it is null, MetaCoreInstaller finds no auto-bound models and binds
    /// the User data alone.
    /// </summary>
    public GameTypes? Types { get; private set; }

    /// <summary>Reads the authored files; a module configuration that cannot be read is logged naming its file and field.</summary>
    public static LoaderConfigs Load(RootContext context)
    {
        var file = context.Catalogue.LoadConfigNow<LoaderConfigsFile>(ResourceName);
        var configs = new List<LoadingModuleConfig>();
        foreach (var key in file.Configs)
        {
            var config = ReadModuleConfig(context, key);
            if (config == null)
            {
                continue;
            }

            // Names must be unique because the main module is looked up by name. The first one
            // wins: keys giving Shop, Map, Shop leave Shop and Map, in that order.
            if (configs.Any(c => c.Name == config.Name))
            {
                context.Log.Error($"Configuration {key}: field 'Name': a module named '{config.Name}' is configured twice; this one is left out.");
                continue;
            }

            configs.Add(config);
        }

        // The match is exact and case-sensitive, and it runs against the modules that survived
        // reading, so a main module whose file failed to load is also reported here.
        var main = configs.Find(c => c.Name == file.MainModuleConfig);
        if (main == null)
        {
            context.Log.Error($"Configuration {ResourceName}: field 'MainModuleConfig': '{file.MainModuleConfig}' is not a configured module; the boot will show no module.");
        }

        return new LoaderConfigs(configs, main) { Types = context.Types };
    }

    public void InstallBindings(DiContainer container)
    {
        container.BindInstance(this);
        container.Bind<ModulesController>().AsSingle();
        container.Bind<ModulesContainer>().AsSingle();
        container.Bind<ModulesLoader>().AsSingle();
        // This pass finishes for all modules before any module's InstallBindings runs, so a
        // module's installer does not depend on its place in the list for what the first pass
        // registers.
        foreach (var config in Configs)
        {
            config.InstallConfigs(container);
        }

        foreach (var config in Configs)
        {
            config.InstallBindings(container);
        }

        foreach (var config in Configs)
        {
            container.QueueForInject(config);
        }

        // Runs last because it binds IModulePanels and BootLimits only if they are missing; a
        // module that has bound its own keeps them.
        new MetaCoreInstaller(Types).InstallBindings(container);
    }

    /// <summary>
    /// Returns null only when the module's own file cannot be read. Faults in single fields are
    /// logged and the module is still built, without the validator, installer, configuration or
    /// scene concerned.
    /// </summary>
    private static LoadingModuleConfig? ReadModuleConfig(RootContext context, string key)
    {
        LoadingModuleConfigFile file;
        try
        {
            file = context.Catalogue.LoadConfigNow<LoadingModuleConfigFile>(key);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
        {
            context.Log.Error($"Configuration {ResourceName}: field 'Configs': {e.Message}; that module is left out.");
            return null;
        }

        var where = $"Configuration {key}";
        ModuleShowValidator? validator = null;
        // An empty name means the module has no validator and is not an error. A name that does
        // not resolve to a class with a public parameterless constructor is logged, and the
        // validator stays null.
        if (!string.IsNullOrEmpty(file.Validator))
        {
            var type = context.Types.Find(file.Validator, typeof(ModuleShowValidator));
            if (type == null || type.GetConstructor(Type.EmptyTypes) == null)
            {
                context.Log.Error($"{where}: field 'Validator': '{file.Validator}' is not a validator class of this game; the module shows without one.");
            }
            else
            {
                validator = (ModuleShowValidator)Activator.CreateInstance(type)!;
            }
        }

        ScriptableModuleInstaller? installer = null;
        if (!string.IsNullOrEmpty(file.Installer))
        {
            var type = context.Types.Find(file.Installer, typeof(ScriptableModuleInstaller));
            if (type == null || type.GetConstructor(Type.EmptyTypes) == null)
            {
                context.Log.Error($"{where}: field 'Installer': '{file.Installer}' is not a module installer class of this game; none is run.");
            }
            else
            {
                installer = (ScriptableModuleInstaller)Activator.CreateInstance(type)!;
            }
        }

        ModuleAssetRef? moduleRef = null;
        if (!string.IsNullOrEmpty(file.ModuleRef))
        {
            // A reference holds the guid; an address is accepted and turned into it.
            moduleRef = context.Catalogue.TryFind(file.ModuleRef, out var entry)
                ? new ModuleAssetRef(entry.Guid)
                : new ModuleAssetRef(AssetGuidOrEmpty(file.ModuleRef));
            // The module keeps its reference even when nothing was found: an unknown guid is held
            // as written, while an unknown address becomes an empty guid. The reference is then
            // not null, so the module still counts as having a template.
            if (!context.Catalogue.TryFind(file.ModuleRef, out _))
            {
                context.Log.Error($"{where}: field 'ModuleRef': no asset has the guid or address '{file.ModuleRef}'; its load will fail.");
            }
        }

        var configs = new List<object>();
        foreach (var name in file.Configs)
        {
            try
            {
                // Each asset is read on its own, so one bad key costs only that entry and the rest
                // keep their authored order.
                configs.Add(context.Catalogue.LoadConfigNow<object>(name));
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
            {
                context.Log.Error($"{where}: field 'Configs': {e.Message}; left out.");
            }
        }

        var scenes = new List<SceneLoadingSettings>();
        foreach (var scene in file.Scenes)
        {
            if (string.IsNullOrWhiteSpace(scene.Name))
            {
                context.Log.Error($"{where}: field 'Scenes': a scene without a name; left out.");
                continue;
            }

            scenes.Add(new SceneLoadingSettings(scene.Name, scene.Mode));
        }

        return new LoadingModuleConfig
        {
            Name = file.Name,
            LoadMode = file.LoadMode,
            Scenes = scenes,
            ModuleRef = moduleRef,
            Validator = validator,
            Installer = installer,
            Configs = configs,
        };
    }

    private static string AssetGuidOrEmpty(string key) => Platform.Assets.AssetCatalogue.IsGuid(key) ? key : string.Empty;

    /// <summary>The start-up hook: puts the loader configuration first among the asset installers, with "ConfigsInstaller" if authored.</summary>
    public static void RootContextRegistration(RootContext context) => context.PreInstall += OnPreInstallRootContext;

    private static void OnPreInstallRootContext(RootContext context)
    {
        // Load comes first in the list and the sort is stable, so this configuration also precedes
        // other installers of order -50.
        var assets = new List<IInstaller> { Load(context) };
        assets.AddRange(context.AssetInstallers);
        // The asset is optional, so its presence is tested first and its absence is not logged.
        if (context.Catalogue.TryFind(ConfigsInstallerResource, out _))
        {
            var list = context.Catalogue.LoadConfigNow<ConfigsInstallerFile>(ConfigsInstallerResource);
            var configs = new List<object>();
            foreach (var name in list.Configs)
            {
                try
                {
                    configs.Add(context.Catalogue.LoadConfigNow<object>(name));
                }
                catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
                {
                    context.Log.Error($"Configuration {ConfigsInstallerResource}: field 'Configs': {e.Message}; left out.");
                }
            }

            // ConfigsInstaller declares no order and counts as 0, so its objects are bound after
            // the module system, MetaCoreInstaller's defaults included.
            assets.Add(new ConfigsInstaller(configs));
        }

        context.AssetInstallers = RootContext.Sorted(assets);
    }

    public const string ConfigsInstallerResource = "ConfigsInstaller";
}
