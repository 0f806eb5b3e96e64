using Zarvo.Core.Utils;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Installers;

/// <summary>
/// The root container's installers in their four kinds, run in this fixed order: code installers, asset
/// installers (authored configurations), component installers, template installers. Start-up hooks arrange
/// the lists in <see cref="PreInstall"/> before anything is installed.
/// </summary>
public sealed class RootContext
{
    public RootContext(DiContainer container, AssetCatalogue catalogue, GameTypes types, ILog log)
    {
        Container = container;
        Catalogue = catalogue;
        Types = types;
        Log = log;
    }

    public event Action<RootContext>? PreInstall;

    public DiContainer Container { get; }

    public AssetCatalogue Catalogue { get; }

    public GameTypes Types { get; }

    public ILog Log { get; }

    public List<IInstaller> CodeInstallers { get; set; } = new();

    public List<IInstaller> AssetInstallers { get; set; } = new();

    public List<IInstaller> ComponentInstallers { get; set; } = new();

    public List<IInstaller> TemplateInstallers { get; set; } = new();

    /// <summary>Ascending order value; installers without one count as 0; equal orders keep their place.</summary>
    public static List<IInstaller> Sorted(IEnumerable<IInstaller> installers) =>
        installers.OrderBy(i => i is IOrder o ? o.Order : i.Order).ToList();

    /// <summary>Raises pre-install, runs every installer in its kind's order, then finishes the container.</summary>
    public void Install()
    {
        PreInstall?.Invoke(this);
        foreach (var installer in CodeInstallers.Concat(AssetInstallers).Concat(ComponentInstallers).Concat(TemplateInstallers))
        {
            Log.Info($"Installing {installer.GetType().Name}.");
            Container.Install(installer);
        }

        Container.FinishInstall();
    }
}
