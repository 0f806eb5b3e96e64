namespace Zarvo.Core.Modules.Installers;

/// <summary>The loader configuration as authored: the main module's name and every module configuration's address, in boot-load order.</summary>
public sealed class LoaderConfigsFile
{
    public string? MainModuleConfig { get; set; }

    public List<string> Configs { get; set; } = new();
}
