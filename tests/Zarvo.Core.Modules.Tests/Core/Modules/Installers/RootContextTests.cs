/*
 * Checks that a RootContext ends up with the same installer order whichever registration hook runs
 * first, and that installing it binds the expected models. The constructor registers both loader
 * configurations, the hooks add their installers to the context's two lists, and Install then runs
 * them against the container. The waiters controller is checked last, to show that installation
 * does not build its loader early.
 */
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Tests.Support;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.Tests.Core.Modules.Installers;

public sealed class RootContextTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly AssetCatalogue m_catalogue = new();

    public RootContextTests()
    {
        // Nope matches no waiter class, so the installation has to report it and carry on without
        // it.
        m_catalogue.RegisterConfig(AssetCatalogue.GuidFromName("CoreLoaderConfigs"), CoreLoaderConfigs.ResourceName, new CoreLoaderConfigsFile { Waiters = ["Nope"] });
        m_catalogue.RegisterConfig(AssetCatalogue.GuidFromName("LoaderConfigs"), LoaderConfigs.ResourceName, new LoaderConfigsFile());
    }

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Whichever_hook_runs_first_the_core_installer_and_the_loader_configurations_lead_in_order(bool coreFirst)
    {
        var container = new DiContainer(m_host.Engine.Log);
        container.Bind<IPreferences>().FromInstance(new Support.FakePreferences());
        // The test assembly is among those searched for models, which is how AutoModel below is
        // found without being registered.
        var context = new RootContext(container, m_catalogue, new GameTypes(typeof(RootContextTests).Assembly, typeof(LoaderConfigs).Assembly), m_host.Engine.Log);
        // One marker sits in each list before the hooks run, so the hooks must insert ahead of
        // what is there; appending would fail the order checks.
        var authored = new Marker();
        context.AssetInstallers.Add(authored);
        context.CodeInstallers.Add(new Marker());
        // Both orders have to give the same lists, so neither hook may rely on the other having
        // run.
        if (coreFirst)
        {
            CoreInstaller.RootContextRegistration(context, m_host.Engine);
            LoaderConfigs.RootContextRegistration(context);
        }
        else
        {
            LoaderConfigs.RootContextRegistration(context);
            CoreInstaller.RootContextRegistration(context, m_host.Engine);
        }

        // The engine and asset bindings go into the container ahead of the context's own
        // installers.
        container.Install(new Platform.Hosting.EngineInstaller(m_host.Engine), new AssetsInstaller(new AssetLoader(m_host.Engine, m_catalogue, readOnWorker: false)));
        context.Install();

        Assert.IsType<CoreInstaller>(context.CodeInstallers[0]);
        // CoreLoaderConfigs stays ahead of LoaderConfigs even when the latter was registered
        // first, and the authored marker moves behind both.
        Assert.Equal([typeof(CoreLoaderConfigs), typeof(LoaderConfigs), typeof(Marker)], context.AssetInstallers.Select(i => i.GetType()));
        Assert.True(m_host.Capture.Contains(Platform.Logging.LogLevel.Error, "Configuration CoreLoaderConfigs: field 'Waiters': 'Nope' is not a waiter class of this game; left out."));

        // Models: the user, then each concrete auto-bound model of the named libraries, once.
        var models = container.ResolveAll<DataModel>().Select(m => m.GetType()).ToList();
        // AbstractAutoModel carries the same interface but is absent, and AutoModel appears once.
        Assert.Equal([typeof(User), typeof(AutoModel)], models);

        // The waiters loader is not built while installing.
        var waiters = container.Resolve<IWaitersController>();
        // That message would mean a loader was already there. It must be absent after resolving
        // the controller and after the first GetWaitersLoader call, which shows that this call is
        // the one that builds it.
        Assert.DoesNotContain(m_host.Capture.Entries, e => e.Message == "Return existing waiter");
        waiters.GetWaitersLoader();
        Assert.DoesNotContain(m_host.Capture.Entries, e => e.Message == "Return existing waiter");
        container.Dispose();
    }

    /// <summary>
    /// Binds nothing; only its place in the lists matters.
    /// </summary>
    private sealed class Marker : Installer
    {
        public override void InstallBindings(DiContainer container)
        {
        }
    }

    public sealed class AutoModel : DataModel<AutoModel.Record>, IAutoBindDataModel
    {
        public sealed class Record
        {
        }
    }

    /// <summary>
    /// Must be passed over by the search: it cannot be instantiated, so trying to bind it would
    /// break the installation.
    /// </summary>
    public abstract class AbstractAutoModel : DataModel<AutoModel.Record>, IAutoBindDataModel
    {
    }
}
