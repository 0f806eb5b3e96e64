using Zarvo.App.DevTools;
using Zarvo.Game;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Scenes;

namespace Zarvo.App;

/// <summary>The game's scenes, then the developer's: the renderer's demo arena and the panel gallery, one --scene away.</summary>
public static class ProgramScenes
{
    /// <summary>The boot scene keeps build index 0.</summary>
    public static IReadOnlyList<SceneDefinition> All(AssetCatalogue catalogue) => [.. GameScenes.All(catalogue), DemoScene.Definition, GalleryScene.Definition];

    public static IEnumerable<string> Names => GameScenes.Names.Append(DemoScene.Definition.Name).Append(GalleryScene.Definition.Name);

    /// <summary>The scenes that open by themselves: all but the ones the game opens only from the boot.</summary>
    public static IEnumerable<string> StartNames => Names.Where(n => GameScenes.StartNames.Contains(n, StringComparer.Ordinal) || !GameScenes.Names.Contains(n, StringComparer.Ordinal));

    public static void Register(Engine engine, AssetCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var definition in All(catalogue))
        {
            engine.Scenes.Register(definition);
        }
    }
}
