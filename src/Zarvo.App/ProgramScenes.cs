using Zarvo.App.DevTools;
using Zarvo.Game;
using Zarvo.Platform;
using Zarvo.Platform.Scenes;

namespace Zarvo.App;

/// <summary>The game's scenes, then the developer's: the renderer's demo arena and the panel gallery, one --scene away.</summary>
public static class ProgramScenes
{
    /// <summary>The boot scene keeps build index 0.</summary>
    public static IReadOnlyList<SceneDefinition> All { get; } = GameScenes.All.Append(DemoScene.Definition).Append(GalleryScene.Definition).ToArray();

    public static IEnumerable<string> Names => All.Select(d => d.Name);

    /// <summary>The scenes that open by themselves: all but the ones the game opens only from the boot.</summary>
    public static IEnumerable<string> StartNames => Names.Where(n => GameScenes.StartNames.Contains(n, StringComparer.Ordinal) || !GameScenes.Names.Contains(n, StringComparer.Ordinal));

    public static void Register(Engine engine)
    {
        foreach (var definition in All)
        {
            engine.Scenes.Register(definition);
        }
    }
}
