using Zarvo.Platform.Injection;
using Zarvo.Platform.Loop;

namespace Zarvo.Platform.Preferences;

/// <summary>
/// Binds the profile's store, already open, as the game's preferences, and saves it on the platform's schedule
/// (<see cref="PreferencesAutoSave"/>, one of the engine's end-of-frame systems from the moment the container is built).
/// </summary>
public sealed class PreferencesInstaller : Installer
{
    private readonly FilePreferences m_preferences;
    private readonly double m_autoSaveInterval;

    public PreferencesInstaller(FilePreferences preferences, double autoSaveInterval = 1)
    {
        m_preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        m_autoSaveInterval = autoSaveInterval;
    }

    public override void InstallBindings(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var preferences = m_preferences;
        var interval = m_autoSaveInterval;
        container.BindInstance(preferences);
        container.Bind<IPreferences>().FromInstance(preferences);

        // The engine owns the system once added: it saves once more when the engine shuts down.
        container.Bind<PreferencesAutoSave>().FromMethod(c =>
        {
            var engine = c.Resolve<Engine>();
            var autoSave = new PreferencesAutoSave(engine, preferences, interval);
            engine.AddSystem(FrameStage.EndOfFrame, autoSave, FrameOrder.PreferencesAutoSave);
            return autoSave;
        }).AsSingle().NonLazy();
    }
}
