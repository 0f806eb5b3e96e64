using Zarvo.Game.Sandbox;
using Zarvo.Platform;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>The game's scenes, registered on an engine in build order (the program adds its developer scenes after them).</summary>
public static class GameScenes
{
    /// <summary>The program boots into the main module; the duel sandbox stays one --scene away.</summary>
    public const string DefaultScene = Boot.BootScene.Name;

    /// <summary>The boot scene has build index 0.</summary>
    public static IReadOnlyList<SceneDefinition> All { get; } = new[] { Boot.BootScene.Definition, DuelScene.Definition, DuelScene.ModuleDefinition, GameCore.GameCoreScene.Definition };

    public static IEnumerable<string> Names => All.Select(d => d.Name);

    /// <summary>The scenes that open by themselves; the main module needs what the boot loads, so only the boot opens it.</summary>
    public static IEnumerable<string> StartNames => Names.Where(n => n != GameCore.GameCoreScene.Name);

    public static void Register(Engine engine)
    {
        foreach (var definition in All)
        {
            engine.Scenes.Register(definition);
        }
    }
}
