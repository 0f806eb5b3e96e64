using Zarvo.Game.Demo;
using Zarvo.Game.Game.Sandbox;
using Zarvo.Platform;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>The scenes the program can start in, registered on an engine in build order.</summary>
public static class GameScenes
{
    /// <summary>Until the game's own scenes exist, the program opens the demo scene.</summary>
    public const string DefaultScene = DemoScene.Name;

    public static IReadOnlyList<SceneDefinition> All { get; } = new[] { DemoScene.Definition, DuelScene.Definition };

    public static IEnumerable<string> Names => All.Select(d => d.Name);

    public static void Register(Engine engine)
    {
        foreach (var definition in All)
        {
            engine.Scenes.Register(definition);
        }
    }
}
