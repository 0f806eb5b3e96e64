using Zarvo.Core.Modules.Loading;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Installers;

/// <summary>A module loading configuration as authored in the content folder; names stand for types and assets.</summary>
public sealed class LoadingModuleConfigFile
{
    public string Name { get; set; } = "ModuleName";

    public LoadingModuleConfig.Mode LoadMode { get; set; } = LoadingModuleConfig.Mode.UnloadOnHide;

    public List<SceneEntry> Scenes { get; set; } = new();

    /// <summary>Guid or address of the module template; empty for a scene module.</summary>
    public string? ModuleRef { get; set; }

    public string? Validator { get; set; }

    public string? Installer { get; set; }

    /// <summary>Guids or addresses of further configuration assets to register.</summary>
    public List<string> Configs { get; set; } = new();

    public sealed class SceneEntry
    {
        public string Name { get; set; } = string.Empty;

        public LoadSceneMode Mode { get; set; } = LoadSceneMode.Additive;
    }
}
