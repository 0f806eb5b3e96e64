using Zarvo.Core.Assets;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.Loading;

/// <summary>How one module is loaded: its name, load mode, scenes or template, optional validator, installer and configurations.</summary>
public sealed partial class LoadingModuleConfig
{
    /// <summary>Must equal the module class's simple name.</summary>
    public string Name { get; init; } = "ModuleName";

    public Mode LoadMode { get; init; } = Mode.UnloadOnHide;

    public IReadOnlyList<SceneLoadingSettings> Scenes { get; init; } = Array.Empty<SceneLoadingSettings>();

    public ModuleAssetRef? ModuleRef { get; init; }

    public ModuleShowValidator? Validator { get; init; }

    public ScriptableModuleInstaller? Installer { get; init; }

    public IReadOnlyList<object> Configs { get; init; } = Array.Empty<object>();

    public bool LoadOnStart => (LoadMode & Mode.LoadOnStart) != 0;

    public bool UnloadOnHide => (LoadMode & Mode.UnloadOnHide) != 0;

    public bool IsAssetRefValid => ModuleRef != null && ModuleRef.RuntimeKeyIsValid();

    public bool IsCanShow(BaseModule.AbstractArgs? args) => Validator == null || Validator.CanShow(args);

    public void InstallBindings(DiContainer container) => Installer?.InstallBindings(container);

    public void InstallConfigs(DiContainer container) => ConfigsInstaller.InstallBindings(container, Configs);

    /// <summary>Once injected, the validator is queued for injection too.</summary>
    [Inject]
    public void OnInjected(DiContainer container)
    {
        if (Validator != null)
        {
            container.QueueForInject(Validator);
        }
    }

    public override string ToString() => Name;
}
