using Zarvo.Demo;
using Zarvo.Game.Sandbox;
using Zarvo.Panels.Gallery;
using Zarvo.Platform;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>The scenes the program can start in, registered on an engine in build order.</summary>
public static class GameScenes
{
    /// <summary>The program opens on a fight; the demo stays one --scene away.</summary>
    public const string DefaultScene = DuelScene.Name;

    public static IReadOnlyList<SceneDefinition> All { get; } = new[] { DuelScene.Definition, DemoScene.Definition, GalleryScene.Definition };

    public static IEnumerable<string> Names => All.Select(d => d.Name);

    public static void Register(Engine engine)
    {
        foreach (var definition in All)
        {
            engine.Scenes.Register(definition);
        }
    }
}
