using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>Sits on a module template's root: binds the template's module components in the instance's own container.</summary>
public sealed class TemplateModuleInstaller : Component
{
    public void InstallBindings(Platform.Injection.DiContainer container) => ModuleBindings.ExtraBindingsFromObjects(container, [SceneObject]);
}
