/*
 * Checks which container a scene's components get their injected values from, and when. The
 * constructor binds the string "root" in a parent container and registers the scene "Level", which
 * holds two probes. Each test then loads that scene by a different route or with different
 * bindings and reads back what the probes received. A probe also notes the value it had on waking,
 * so a late injection shows as a wrong or null note.
 */
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Injection;

public sealed class SceneContextsTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly DiContainer m_root;
    private readonly SceneContexts m_contexts;

    public SceneContextsTests()
    {
        m_root = new DiContainer(m_host.Engine.Log);
        m_root.BindInstance("root");
        m_root.FinishInstall();
        m_contexts = new SceneContexts(m_host.Engine, m_root);
        m_host.Engine.Scenes.Register(new SceneDefinition("Level", scene =>
        {
            var o = scene.CreateObject("Probe");
            o.AddComponent<Probe>();
            // The child is switched off so that the tests can tell whether injection also reaches
            // inactive objects.
            o.CreateChild("Inactive").AddComponent<Probe>().SceneObject.SetActive(false);
        }));
    }

    public void Dispose()
    {
        // Scene contexts go before the root container they were built on, and the host that owns
        // the engine goes last.
        m_contexts.Dispose();
        m_root.Dispose();
        m_host.Dispose();
    }

    [Fact]
    public void A_loaded_scene_is_injected_from_its_own_container_before_any_object_wakes()
    {
        var contexts = m_contexts;
        var load = contexts.LoadSceneAsync("Level", LoadSceneMode.Single, (c, roots) =>
        {
            Assert.Single(roots, r => r.Name == "Probe");
            // Replaces the inherited "root" for this scene alone, so a probe reading "root" would
            // betray the wrong container.
            c.Rebind<string>().FromInstance("scene");
        });
        m_host.Frames(1);

        var probes = load.Result!.FindAll<Probe>(includeInactive: true);
        Assert.Equal(2, probes.Count);
        Assert.All(probes, p => Assert.Equal("scene", p.Value));
        Assert.Equal("scene", probes[0].SeenInAwake);
        var container = contexts.ContextOf(load.Result)!.Container!;
        Assert.Same(container.Resolve<Context>(), contexts.ContextOf(load.Result));

        // A single-mode load of the same scene replaces the first one, which must take its
        // container with it.
        m_host.Engine.Scenes.LoadScene("Level");
        Assert.True(container.IsDisposed);
    }

    [Fact]
    public void A_scene_whose_bindings_fail_still_loads_injected_from_the_root_container()
    {
        var contexts = m_contexts;
        var load = contexts.LoadSceneAsync("Level", LoadSceneMode.Single, (_, _) => throw new InvalidOperationException("broken"));
        m_host.Frames(1);

        Assert.True(load.Succeeded);
        Assert.All(load.Result!.FindAll<Probe>(includeInactive: true), p => Assert.Equal("root", p.Value));
        Assert.True(m_host.Capture.Contains(LogLevel.Error, "The bindings of scene 'Level' failed"));
    }

    [Fact]
    public void A_plain_scene_load_gets_a_context_too()
    {
        // Goes straight to the engine, past the contexts object, and runs no frame before the
        // checks.
        var scene = m_host.Engine.Scenes.LoadScene("Level");

        Assert.NotNull(m_contexts.ContextOf(scene)?.Container);
        Assert.Equal("root", scene.FindAll<Probe>()[0].SeenInAwake);
    }

    public sealed class Probe : Component
    {
        [Inject]
        public string? Value { get; set; }

        public string? SeenInAwake { get; private set; }

        protected override void Awake() => SeenInAwake = Value;
    }
}
