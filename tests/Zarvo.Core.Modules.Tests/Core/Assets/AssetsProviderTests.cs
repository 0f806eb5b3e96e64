/*
 * Checks the boot preload of AssetsProvider and the load counting behind ModuleAssetRef, using a
 * catalogue filled by each test. Loads make progress only as the host runs frames, so a test
 * starts an operation, steps some frames and then looks at the result. The loader keeps a
 * reference count per asset: each load taken has to be released once, and the tests follow that
 * count up and back to zero.
 */
using Zarvo.Core.Assets;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Core.Assets;

public sealed class AssetsProviderTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly AssetCatalogue m_catalogue = new(Path.GetTempPath());
    private readonly AssetsProvider m_provider;

    public AssetsProviderTests()
    {
        // With reading kept off a worker thread, the frame counts asserted below do not depend on
        // thread timing.
        m_provider = new AssetsProvider(new AssetLoader(m_host.Engine, m_catalogue, readOnWorker: false), m_host.Engine.Log);
        m_host.Frames(1);
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void With_nothing_labelled_the_preload_completes_once_the_empty_list_has_arrived()
    {
        m_catalogue.RegisterTemplate("Unlabelled", new ObjectTemplate("U", _ => { }));
        var frames = Preload();

        // One frame and not zero: completion is not raised inside PreloadAssets, so a caller may
        // rely on it arriving later even when there is nothing to load.
        Assert.Equal(1, frames);
        Assert.Equal(0, m_provider.PreloadFailures);
    }

    [Fact]
    public void Labelled_templates_load_other_kinds_are_skipped_and_a_failure_is_reported_without_holding_the_boot()
    {
        m_catalogue.RegisterTemplate("T", new ObjectTemplate("T", _ => { }), AssetsProvider.PRELOAD_LABEL);
        // A labelled configuration is neither loaded nor counted, which is why the error speaks of
        // 2 assets and not 3.
        m_catalogue.RegisterConfig(AssetCatalogue.GuidFromName("C"), "C", new object(), AssetsProvider.PRELOAD_LABEL);
        // The file does not exist, so this load is the one that fails.
        m_catalogue.RegisterFile(AssetCatalogue.GuidFromName("Gone"), "Gone", FileAssetKind.Sound, "zarvo-no-such-file.wav", AssetsProvider.PRELOAD_LABEL);

        var frames = Preload();

        Assert.InRange(frames, 2, 3);
        Assert.True(m_provider.Loader.IsLoaded("T"));
        Assert.False(m_provider.Loader.IsLoaded("C"));
        Assert.Equal(1, m_provider.PreloadFailures);
        Assert.True(m_host.Capture.Contains(LogLevel.Error, "Preload: 1 of 2 assets labelled \"Preload\" failed; the boot goes on without them."));
    }

    [Fact]
    public void Two_callers_of_one_reference_share_one_load()
    {
        var guid = AssetCatalogue.GuidFromName("Module");
        m_catalogue.RegisterTemplate(guid, "Module", new ObjectTemplate("M", r => r.AddComponent<TemplateModuleInstaller>(), typeof(TemplateModuleInstaller)));
        var reference = new ModuleAssetRef(guid);
        var handles = new List<AsyncOperation<ObjectTemplate>>();

        // Two requests arrive while the load is pending and a third once it is done. All three
        // must get the same operation, and the loader must count a single load however many
        // callers asked.
        reference.TryLoadOrCallback(m_provider.Loader, handles.Add);
        reference.TryLoadOrCallback(m_provider.Loader, handles.Add);
        m_host.Frames(2);
        reference.TryLoadOrCallback(m_provider.Loader, handles.Add);

        Assert.Equal(3, handles.Count);
        Assert.All(handles, h => Assert.Same(handles[0], h));
        Assert.Equal(1, m_provider.Loader.ReferenceCount(guid));
    }

    [Fact]
    public void A_reference_to_a_template_without_the_component_fails_its_load()
    {
        var guid = AssetCatalogue.GuidFromName("Plain");
        // This template neither adds the installer component nor lists its type, so the reference
        // rejects it although the asset itself exists.
        m_catalogue.RegisterTemplate(guid, "Plain", new ObjectTemplate("P", _ => { }));
        var load = new ModuleAssetRef(guid).LoadAssetAsync(m_provider.Loader);
        m_host.Frames(2);

        Assert.False(load.Succeeded);
        Assert.Contains("is not a template carrying TemplateModuleInstaller", load.Error);
        // A load that fails must not keep its count, since no caller has a result to release.
        Assert.Equal(0, m_provider.Loader.ReferenceCount(guid));
    }

    [Fact]
    public void Releasing_an_instance_destroys_its_object_and_gives_back_the_template_load()
    {
        var guid = AssetCatalogue.GuidFromName("Module");
        // The builder adds the component to the made object, and the type argument declares it on
        // the template.
        m_catalogue.RegisterTemplate(guid, "Module", new ObjectTemplate("M", r => r.AddComponent<TemplateModuleInstaller>(), typeof(TemplateModuleInstaller)));
        var reference = new ModuleAssetRef(guid);
        var made = reference.InstantiateAsync(m_provider.Loader);
        m_host.Frames(2);
        Assert.True(made.Succeeded);
        var instance = made.Result!;
        // The instance holds the template's load; releasing the instance is what gives it back.
        Assert.Equal(1, m_provider.Loader.ReferenceCount(guid));

        reference.ReleaseInstance(m_provider.Loader, made);
        m_host.Frames(1);

        Assert.True(instance.IsDestroyed);
        Assert.Equal(0, m_provider.Loader.ReferenceCount(guid));
    }

    [Fact]
    public void Releasing_a_handle_without_an_instance_releases_the_handle_only()
    {
        var guid = AssetCatalogue.GuidFromName("Module");
        m_catalogue.RegisterTemplate(guid, "Module", new ObjectTemplate("M", r => r.AddComponent<TemplateModuleInstaller>(), typeof(TemplateModuleInstaller)));
        var reference = new ModuleAssetRef(guid);
        // One load goes through the reference, which remembers it as its OperationHandle; the
        // other goes directly to the loader. Both count, so the total is 2.
        var load = reference.LoadAssetAsync(m_provider.Loader);
        var other = m_provider.Loader.LoadAsync<ObjectTemplate>(guid);
        m_host.Frames(2);
        Assert.Equal(2, m_provider.Loader.ReferenceCount(guid));

        // Releasing the reference's own handle also clears OperationHandle, so it can load afresh,
        // and takes the count from 2 to 1.
        reference.ReleaseInstance(m_provider.Loader, load);
        Assert.Null(reference.OperationHandle);
        Assert.Equal(1, m_provider.Loader.ReferenceCount(guid));

        // A handle the reference did not create is released as well, exactly once: the count
        // reaches 0 with no warning of a double release.
        reference.ReleaseInstance(m_provider.Loader, other);
        Assert.Equal(0, m_provider.Loader.ReferenceCount(guid));
        Assert.False(m_host.Capture.Contains(LogLevel.Warning, "released twice"));
    }

    /// <summary>
    /// Runs the preload and returns how many frames passed before it completed, giving up after 10
    /// so that a stuck preload fails instead of hanging.
    /// </summary>
    private int Preload()
    {
        var done = 0;
        // Subscribed before the start, so a completion raised at once would be noticed and
        // reported as 0 frames.
        m_provider.PreloadCompleted += () => done++;
        m_provider.PreloadAssets();
        var frames = 0;
        while (done == 0 && frames < 10)
        {
            m_host.Frames(1);
            frames++;
        }

        // Two more frames give a second completion the chance to show up; the count must still be
        // exactly 1.
        m_host.Frames(2);
        Assert.Equal(1, done);
        return frames;
    }
}
