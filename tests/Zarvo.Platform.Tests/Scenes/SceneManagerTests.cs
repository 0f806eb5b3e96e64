/*
 * Runs scene loads and unloads against a headless engine and checks what they leave behind.
 * WithScenes registers three scenes, and a test then starts an operation and steps the host with
 * Frames. Asynchronous operations finish only while a frame runs, so assertions before the step
 * see the pending state and those after it see the outcome. Marker components stand in the scenes
 * to show which objects were torn down, and the captured log shows which failures were reported.
 */
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Scenes;

public sealed class SceneManagerTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Stays readable after the object is gone, because the test keeps its own reference to the
        /// component.
        /// </summary>
        public bool Destroyed { get; private set; }

        protected override void OnDestroy() => Destroyed = true;
    }

    /// <summary>
    /// Registration order counts: "level" comes second, which is why a test expects its BuildIndex
    /// to be 1. The builder of "broken" throws when it is run, so registering it succeeds and only
    /// a load fails. The caller disposes the host.
    /// </summary>
    private static TestHost WithScenes()
    {
        var t = new TestHost();
        t.Engine.Scenes.Register(new SceneDefinition("boot", s => s.CreateObject("boot-root").AddComponent<Marker>()));
        t.Engine.Scenes.Register(new SceneDefinition("level", s => s.CreateObject("level-root").AddComponent<Marker>()));
        t.Engine.Scenes.Register(new SceneDefinition("broken", _ => throw new InvalidOperationException("bad scene")));
        return t;
    }

    [Fact]
    public void Async_load_completes_in_a_later_frame_on_the_main_thread()
    {
        using var t = WithScenes();
        var loaded = new List<string>();
        t.Engine.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        var op = t.Engine.Scenes.LoadSceneAsync("level");
        Assert.False(op.IsDone);
        Assert.Empty(loaded);
        t.Frames(1);
        Assert.True(op.IsDone);
        Assert.True(op.Succeeded);
        Assert.Equal("level", op.Result!.Name);
        Assert.Equal(1, op.Result.BuildIndex);
        Assert.Equal(new[] { "level" }, loaded);
        Assert.Same(op.Result, t.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void Single_load_unloads_other_scenes_but_keeps_persistent_objects()
    {
        using var t = WithScenes();
        var boot = t.Engine.Scenes.LoadScene("boot");
        var bootMarker = boot.RootObjects[0].GetComponent<Marker>()!;
        var keeper = boot.CreateObject("keeper").AddComponent<Marker>();
        // Must come before the load: the object was created in boot and would be destroyed along
        // with it if it had not moved to the persistent scene.
        t.Engine.Scenes.DontDestroyOnLoad(keeper.SceneObject);

        t.Engine.Scenes.LoadSceneAsync("level");
        t.Frames(1);

        Assert.True(bootMarker.Destroyed);
        Assert.False(boot.IsLoaded);
        Assert.False(keeper.Destroyed);
        Assert.Same(t.Engine.Scenes.Persistent, keeper.SceneObject.Scene);
        // The persistent scene holds the keeper but is not listed among the loaded scenes.
        Assert.Equal(new[] { "level" }, t.Engine.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_unload_removes_only_its_objects()
    {
        using var t = WithScenes();
        var boot = t.Engine.Scenes.LoadScene("boot");
        var op = t.Engine.Scenes.LoadSceneAsync("level", LoadSceneMode.Additive);
        t.Frames(1);
        Assert.Same(boot, t.Engine.Scenes.ActiveScene);
        Assert.Equal(2, t.Engine.Scenes.LoadedScenes.Count);

        // Taken before the unload starts, while the scene still has its root object to look up.
        var levelMarker = op.Result!.RootObjects[0].GetComponent<Marker>()!;
        var unload = t.Engine.Scenes.UnloadSceneAsync(op.Result);
        Assert.False(unload.IsDone);
        t.Frames(1);
        Assert.True(unload.Succeeded);
        Assert.True(levelMarker.Destroyed);
        Assert.True(boot.IsLoaded);
    }

    /// <summary>
    /// One name is unknown and the other has a builder that throws. Both failures end up in the
    /// operation and the log, and neither escapes from LoadSceneAsync or Frames.
    /// </summary>
    [Theory]
    [InlineData("nowhere", "not registered")]
    [InlineData("broken", "bad scene")]
    public void A_failed_load_completes_with_failure_and_an_error(string name, string logged)
    {
        using var t = WithScenes();
        var op = t.Engine.Scenes.LoadSceneAsync(name);
        t.Frames(1);
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.True(t.Capture.Contains(LogLevel.Error, logged));
    }

    [Theory]
    [InlineData("load")]
    [InlineData("unload")]
    public void A_throwing_scene_listener_is_logged_and_the_operation_and_other_listeners_still_complete(string what)
    {
        using var t = WithScenes();
        var boot = t.Engine.Scenes.LoadScene("boot");
        var level = t.Engine.Scenes.LoadScene("level", LoadSceneMode.Additive);
        var heard = new List<string>();
        if (what == "load")
        {
            // The throwing listener is added first, so the second one hears the event only if the
            // exception is contained.
            t.Engine.Scenes.SceneLoaded += (_, _) => throw new InvalidOperationException("listener broke");
            t.Engine.Scenes.SceneLoaded += (s, _) => heard.Add(s.Name);
        }
        else
        {
            t.Engine.Scenes.SceneUnloaded += _ => throw new InvalidOperationException("listener broke");
            t.Engine.Scenes.SceneUnloaded += s => heard.Add(s.Name);
        }

        var op = what == "load" ? t.Engine.Scenes.LoadSceneAsync("level") : t.Engine.Scenes.UnloadSceneAsync(level);
        t.Frames(1);

        Assert.True(op.IsDone);
        Assert.True(op.Succeeded);
        Assert.Equal(new[] { "level" }, heard);
        Assert.True(t.Capture.Contains(LogLevel.Error, "listener broke"));
        // A load in the default mode makes "level" active and unloads boot, while unloading
        // "level" leaves boot loaded and active. Comparing with the case name covers both
        // outcomes.
        Assert.Equal(what == "load", t.Engine.Scenes.ActiveScene.Name == "level");
        Assert.Equal(what == "unload", boot.IsLoaded);
    }
}
