using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Loading;

/// <summary>Loads a module's scene: its module components and state objects are bound in the scene's container, so its module registers as the scene wakes.</summary>
public class LoadModuleSceneCommand : LoadSceneCommand
{
    public LoadModuleSceneCommand(SceneLoadingSettings sceneSettings, SceneContexts sceneLoader, ILog log)
        : base(sceneSettings, sceneLoader, log)
    {
    }

    protected override Action<DiContainer, IReadOnlyList<SceneObject>>? ExtraBindingsFunc => ExtraBindings;

    private static void ExtraBindings(DiContainer container, IReadOnlyList<SceneObject> roots) => ModuleBindings.ExtraBindingsFromObjects(container, roots);

    public new sealed class Factory : PlaceholderFactory<SceneLoadingSettings, LoadModuleSceneCommand>
    {
    }
}
