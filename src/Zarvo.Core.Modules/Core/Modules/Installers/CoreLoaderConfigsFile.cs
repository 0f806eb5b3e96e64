namespace Zarvo.Core.Modules.Installers;

/// <summary>The core loader configuration as authored: waiter classes and template installer classes, by name.</summary>
public sealed class CoreLoaderConfigsFile
{
    public List<string> Waiters { get; set; } = new();

    public List<string> TemplateInstallers { get; set; } = new();
}
