/*
 * Load flags, tested bit by bit; All is 2 | 4 = 6.
 */
namespace Zarvo.Core.Modules.Loading;

public sealed partial class LoadingModuleConfig
{
    [Flags]
    public enum Mode
    {
        None = 0,
        LoadOnStart = 2,
        UnloadOnHide = 4,
        All = 6,
    }
}
