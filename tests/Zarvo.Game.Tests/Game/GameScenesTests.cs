/*
 * Checks that the scene names the command line yields can be loaded by the engine. Each test
 * parses arguments, registers the program's scenes on a fresh TestHost and looks the parsed name
 * up there. Registration has to come first, since both the index and the load go by registered
 * name.
 */
using Zarvo.App.DevTools;
using Zarvo.Game.Sandbox;
using Zarvo.App;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Game;

public sealed class GameScenesTests
{
    [Fact]
    public void A_plain_start_boots_and_the_boot_scene_has_build_index_zero()
    {
        var (options, _) = CommandLine.Parse(Array.Empty<string>());
        using var t = new TestHost();
        ProgramScenes.Register(t.Engine, new Zarvo.Platform.Assets.AssetCatalogue());

        Assert.Equal(Zarvo.Game.Boot.BootScene.Name, options!.SceneName);
        Assert.Equal(0, t.Engine.Scenes.IndexOf(options.SceneName));
    }

    [Theory]
    [InlineData(DuelScene.Name, typeof(DuelSandbox))]
    [InlineData(DemoScene.Name, typeof(DemoSpinner))]
    public void Every_scene_stays_reachable_by_name(string name, Type marker)
    {
        var (options, error) = CommandLine.Parse(new[] { "--scene", name });
        Assert.Null(error);
        using var t = new TestHost();
        ProgramScenes.Register(t.Engine, new Zarvo.Platform.Assets.AssetCatalogue());
        t.Engine.Scenes.LoadScene(options!.SceneName);
        // Lets the loaded scene run before it is inspected.
        t.Frames(2);

        Assert.Equal(name, t.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(t.Engine.Services.Get<RenderWorld>().MainCamera);
        // The marker is a component type expected in that scene; it is matched by exact type, and
        // inactive objects count too.
        Assert.Contains(t.Engine.Scenes.ActiveScene.FindAll<Zarvo.Platform.Scenes.Component>(includeInactive: true), c => c.GetType() == marker);
        Assert.Empty(t.Capture.Messages(Zarvo.Platform.Logging.LogLevel.Error));
    }
}
