/*
 * Registers the session's services in the container and enrols the level list for remote tuning.
 * One StateManagerProxy stands behind the completion, result, exit, game-state and listener
 * interfaces, so consumers of any of them share its state. Enrolment waits until the initializable
 * runs, after installation.
 */
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Core.Modules.Installers;
using Zarvo.Platform.Injection;

namespace Zarvo.GameCore;

/// <summary>The session's shared objects: the game-core data model, the level loaders' factory, the hub and the session signal.</summary>
public class GameCoreInstaller : ScriptableModuleInstaller
{
    public override void InstallBindings(DiContainer container)
    {
        base.InstallBindings(container);
        BindData<Main.DataModel>();
        container.BindFactory<string, LevelResourceLoader, LevelResourceLoader.Factory>();
        container.Bind<StateManagerProxy>().AsSingle();
        // Forwards to the proxy binding above; binding the class again per interface could give
        // each its own instance, and events raised on one would miss subscribers of another.
        container.Bind<IStateComplete>().FromMethod(c => c.Resolve<StateManagerProxy>()).AsSingle();
        container.Bind<ILevelResult>().FromMethod(c => c.Resolve<StateManagerProxy>()).AsSingle();
        container.Bind<ILevelExit>().FromMethod(c => c.Resolve<StateManagerProxy>()).AsSingle();
        container.Bind<IGameState>().FromMethod(c => c.Resolve<StateManagerProxy>()).AsSingle();
        container.Bind<IGameStateListener>().FromMethod(c => c.Resolve<StateManagerProxy>()).AsSingle();
        container.DeclareSignal<SessionArgs>().OptionalSubscriber();

        // The level list is remotely tunable: the boot's remote values are applied to it.
        if (!container.HasBinding<RemoteConfigRegistry>())
        {
            // Added only when absent, so a registry bound earlier is reused.
            container.Bind<RemoteConfigRegistry>().AsSingle();
        }

        // Resolved when the object is built, so LevelsConfig may be bound after this line.
        container.Bind<IInitializable>().FromMethod(c => new RemoteRegistration(c.Resolve<RemoteConfigRegistry>(), c.Resolve<LevelsConfig>())).AsSingle();
    }

    private sealed class RemoteRegistration : IInitializable
    {
        private readonly RemoteConfigRegistry m_registry;
        private readonly LevelsConfig m_levels;

        public RemoteRegistration(RemoteConfigRegistry registry, LevelsConfig levels)
        {
            m_registry = registry;
            m_levels = levels;
        }

        public void Initialize() => m_registry.Add(m_levels);
    }
}
