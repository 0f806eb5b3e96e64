namespace Zarvo.Core.Modules.Installers;

/// <summary>The optional "ConfigsInstaller" as authored: guids or addresses of configuration assets to register in the root container.</summary>
public sealed class ConfigsInstallerFile
{
    public List<string> Configs { get; set; } = new();
}
