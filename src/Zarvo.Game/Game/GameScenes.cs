using Zarvo.Game.Sandbox;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>The game's scenes, registered on an engine in build order (the program adds its developer scenes after them).</summary>
public static class GameScenes
{
    /// <summary>The program boots into the main module; the duel sandbox stays one --scene away.</summary>
    public const string DefaultScene = Boot.BootScene.Name;

    /// <summary>The scenes' names in build order.</summary>
    public static IReadOnlyList<string> Names { get; } = [Boot.BootScene.Name, DuelScene.Name, DuelScene.ModuleSceneName, GameCore.GameCoreScene.Name];

    /// <summary>The scenes that open by themselves; the main module needs what the boot loads, so only the boot opens it.</summary>
    public static IEnumerable<string> StartNames => Names.Where(n => n != GameCore.GameCoreScene.Name);

    /// <summary>In the order of <see cref="Names"/>, so the boot scene has build index 0; scenes that read content read it from <paramref name="catalogue"/>.</summary>
    public static IReadOnlyList<SceneDefinition> All(AssetCatalogue catalogue) => [Boot.BootScene.Definition, DuelScene.Definition, DuelScene.ModuleDefinition, GameCore.GameCoreScene.Definition(catalogue)];

    public static void Register(Engine engine, AssetCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var definition in All(catalogue))
        {
            engine.Scenes.Register(definition);
        }
    }
}
