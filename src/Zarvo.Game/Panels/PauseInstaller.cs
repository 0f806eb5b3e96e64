using Zarvo.GameCore;
using Zarvo.Platform;
using Zarvo.Platform.Injection;

namespace Zarvo.Panels;

/// <summary>
/// The desktop's pause panel, opening the game's settings. Built when first resolved: the program asks for it once
/// the first scene is loading, so it lies above that scene's panels.
/// </summary>
public sealed class PauseInstaller : Installer
{
    public override void InstallBindings(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<IPauseSettings>().To<SettingsPanelOpener>().AsSingle();
        container.Bind<PausePanel>().FromMethod(c =>
        {
            var exit = c.TryResolve<ILevelExit>(out var levelExit) ? levelExit : null;
            var panel = PausePanel.Create(c.Resolve<Engine>(), c.Resolve<IPauseSettings>(), exit);

            // Built in code, outside any template: its localized texts get the language service here.
            c.InjectTree(panel.SceneObject);
            return panel;
        }).AsSingle();
    }
}
