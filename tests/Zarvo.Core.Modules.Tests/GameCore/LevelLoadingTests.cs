/*
 * Checks how level content is loaded, shared, shown and released. The constructor registers two
 * level configs, builds the asset loader and container, and injects a LevelLoader whose level
 * object is a recording one. Load requests go through a resource loader for each level id, and
 * callbacks arrive while frames are stepped, not inside the call. The tests compare callback
 * order, the asset loader's reference counts and the names that the recording level was
 * initialised with.
 */
using Zarvo.GameCore;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.GameCore;

/// <summary>Level content loaded by id through the real asset loader on a headless engine, shown on a fixed level object.</summary>
public sealed class LevelLoadingTests : IDisposable
{
    private readonly TestHost m_test = new();
    private readonly AssetCatalogue m_catalogue = new();
    private readonly DiContainer m_container;
    private readonly AssetLoader m_assets;
    private readonly LevelLoader m_loader;
    private readonly RecordingLevel m_level;

    public LevelLoadingTests()
    {
        m_catalogue.RegisterConfig(AssetCatalogue.GuidFromName("a"), "Levels/a", new SampleConfig("a"));
        m_catalogue.RegisterConfig(AssetCatalogue.GuidFromName("b"), "Levels/b", new SampleConfig("b"));
        // Reading stays off worker threads, and the tests rely on the asset arriving within the
        // few frames they step.
        m_assets = new AssetLoader(m_test.Engine, m_catalogue, readOnWorker: false);
        // The name "lost" is in this table but has no registered asset, so it fails while loading.
        // An id such as "ghost" is in neither place and fails at the table lookup.
        var table = new LevelsConfigAddressable
        {
            LevelInfos = new[] { "a", "b", "lost" }.Select(n => new LevelsConfigAddressable.LevelInfo { Name = n }).ToList(),
            Levels = new List<string> { "Levels/a", "Levels/b", "Levels/lost" },
        };
        var config = new GameCoreConfig();
        var levels = new LevelsConfig { Levels = new List<LevelsConfig.LevelConfig> { new() { LevelId = "a", SubLevels = new List<string> { "a" } } } };
        config.Use(levels, table, m_test.Engine.Log, null);
        m_container = new DiContainer(m_test.Engine.Log);
        m_container.Install(new Platform.Hosting.EngineInstaller(m_test.Engine), new AssetsInstaller(m_assets));
        m_container.BindInstance(config);
        m_container.BindFactory<string, LevelResourceLoader, LevelResourceLoader.Factory>();
        m_container.FinishInstall();
        var scene = m_test.Engine.Scenes.ActiveScene;
        var root = scene.CreateObject("Loader");
        m_loader = root.AddComponent<LevelLoader>();
        var fixedLevel = root.CreateChild("Level");
        m_level = fixedLevel.AddComponent<RecordingLevel>();
        // The level starts inactive, so it becomes visible only through the loader.
        fixedLevel.SetActive(false);
        m_loader.LevelObject = m_level;
        // Injection comes after the bindings are finished and the level object is set, and the
        // first frame runs only once all of that is in place.
        m_container.Inject(m_loader);
        m_test.Frames(1);
    }

    public void Dispose()
    {
        m_container.Dispose();
        m_test.Dispose();
    }

    [Fact]
    public void Two_loads_before_the_asset_arrives_share_one_asset_load_and_call_back_once_each_in_order()
    {
        var calls = new List<string>();
        m_loader.Load("a", l => calls.Add("first " + (l.Asset as SampleConfig)?.Name));
        m_loader.Load("a", l => calls.Add("second " + (l.Asset as SampleConfig)?.Name));
        Assert.Empty(calls);
        m_test.Frames(3);
        Assert.Equal(new[] { "first a", "second a" }, calls);
        // Two requests leave one reference, so a single release is enough to free the asset.
        Assert.Equal(1, m_assets.ReferenceCount("Levels/a"));
        Assert.True(m_loader.GetLevelResourceLoader("a").IsLoaded.CurrentValue);
    }

    [Fact]
    public void A_callback_that_asks_again_from_inside_its_call_is_called_back_exactly_once_more()
    {
        // The outer callback adds 1 and the nested one adds 10, so 11 means one call each. A
        // repeated outer call would give 12 and a repeated nested one 21.
        var calls = 0;
        m_loader.Load("a", l =>
        {
            calls++;
            if (calls == 1)
            {
                m_loader.Load("a", _ => calls += 10);
            }
        });
        m_test.Frames(4);
        Assert.Equal(11, calls);
    }

    [Fact]
    public void An_unload_asked_while_loading_runs_after_the_load_and_its_callbacks()
    {
        var order = new List<string>();
        var resource = m_loader.GetLevelResourceLoader("a");
        resource.Load(_ => order.Add("loaded"));
        // Asked before any frame has run, so the load is still under way. The unload waits for it,
        // and the load callback still gets its turn.
        resource.Unload(_ => order.Add("unloaded"));
        m_test.Frames(3);
        Assert.Equal(new[] { "loaded", "unloaded" }, order);
        Assert.Equal(LevelResourceLoader.State.None, resource.CurState.Value);
        Assert.Null(resource.Asset);
        Assert.Equal(0, m_assets.ReferenceCount("Levels/a"));
    }

    [Theory]
    [InlineData("ghost", "is not in the level asset table")]
    [InlineData("lost", "failed to load")]
    public void A_level_that_cannot_load_is_logged_and_every_waiting_callback_runs_once_with_no_asset(string id, string error)
    {
        var calls = new List<object?>();
        m_loader.Load(id, l => calls.Add(l.Asset));
        m_loader.Load(id, l => calls.Add(l.Asset));
        m_test.Frames(4);
        // Both callers are answered although the load failed, so a caller must check Asset for
        // null.
        Assert.Equal(new object?[] { null, null }, calls);
        Assert.True(m_test.Capture.Contains(LogLevel.Error, error));
        Assert.Equal(LevelResourceLoader.State.None, m_loader.GetLevelResourceLoader(id).CurState.Value);
    }

    [Fact]
    public void Showing_b_while_a_is_current_hides_a_releases_its_content_and_forgets_its_loader_first()
    {
        m_loader.Show("a");
        m_test.Frames(3);
        Assert.Equal("a", m_level.Shown.Last());
        // Checked inside the callback because the order matters: the loader of "a" has to be gone
        // by the time "b" is reported as shown.
        m_loader.Show("b", l => Assert.False(m_loader.Loaders.ContainsKey("a")));
        m_test.Frames(3);
        Assert.Equal(new[] { "a", "b" }, m_level.Shown);
        Assert.Equal("b", m_loader.CurrentLevelId);
        Assert.Equal(0, m_assets.ReferenceCount("Levels/a"));
    }

    [Fact]
    public void Showing_the_shown_level_again_only_calls_back_unless_reshown_and_a_second_hide_is_refused()
    {
        LevelInfo? first = null;
        m_loader.Show("a", l => first = l);
        m_test.Frames(3);
        LevelInfo? again = null;
        m_loader.Show("a", l => again = l);
        m_test.Frames(2);
        Assert.Same(first, again);
        // One entry means the second Show did not initialise the level again. It only handed the
        // same object to the new callback.
        Assert.Single(m_level.Shown);
        // With reshow the level is initialised again, which adds the second entry for the same id.
        m_loader.Show("a", null, reshow: true);
        m_test.Frames(2);
        Assert.Equal(2, m_level.Shown.Count);
        Assert.True(m_loader.TryHideCurrentLevel());
        // Nothing is current after the first hide, so the second returns false.
        Assert.False(m_loader.TryHideCurrentLevel());
        Assert.False(m_level.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Carries a name so that a test can tell which of the registered assets arrived.
    /// </summary>
    private sealed class SampleConfig : LevelConfig
    {
        public SampleConfig(string name)
        {
            Name = name;
        }

        public string Name { get; }
    }

    private sealed class RecordingLevel : LevelInfo
    {
        public List<string> Shown { get; } = new();

        /// <summary>
        /// Notes the name of each config the level is initialised with, repeats included. It
        /// accepts only a SampleConfig, since the cast fails on another type.
        /// </summary>
        public override void Initialize(LevelConfig? config)
        {
            base.Initialize(config);
            Shown.Add(((SampleConfig)config!).Name);
        }
    }
}
