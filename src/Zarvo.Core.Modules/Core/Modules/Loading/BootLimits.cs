namespace Zarvo.Core.Modules.Loading;

/// <summary>
/// How long the boot waits, in real seconds, for each thing that may never answer before it logs the culprit
/// and goes on. Read from the game's settings; these are the defaults.
/// </summary>
public sealed class BootLimits
{
    public float WaiterSeconds { get; set; } = 15f;

    public float ModuleLoadSeconds { get; set; } = 20f;

    public float PreloadSeconds { get; set; } = 20f;

    /// <summary>How long a module shown on demand may take to register after its load ended.</summary>
    public float ModuleRegisterSeconds { get; set; } = 2f;
}
