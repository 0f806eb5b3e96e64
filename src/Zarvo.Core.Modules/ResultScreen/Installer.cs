using Zarvo.Analytics.RemoteConfig;
using Zarvo.Core.Modules.Installers;
using Zarvo.Platform;
using Zarvo.Platform.Injection;
using Zarvo.ResultScreen.DataModel;

namespace Zarvo.ResultScreen;

/// <summary>
/// The result screen's installer: the session filler (made at once, so it hears the first level end), the
/// persisted record, and the two configurations' place among the remotely tuned ones.
/// </summary>
public class Installer : ScriptableModuleInstaller
{
    public override void InstallBindings(DiContainer container)
    {
        base.InstallBindings(container);
        BindSessionFiller(container);
        BindData<ResultScreenData>();
        if (!container.HasBinding<ResultScreenConfig>())
        {
            container.BindInstance(new ResultScreenConfig());
        }

        if (!container.HasBinding<LevelMultipliersConfig>())
        {
            container.BindInstance(new LevelMultipliersConfig());
        }

        if (!container.HasBinding<RemoteConfigRegistry>())
        {
            container.Bind<RemoteConfigRegistry>().AsSingle();
        }

        container.Bind<IInitializable>().FromMethod(c => new Registration(c)).AsSingle();
    }

    /// <summary>A game binds its own filler here to add its records.</summary>
    protected virtual void BindSessionFiller(DiContainer container) => container.Bind<ResultScreenSessionFiller>().AsSingle().NonLazy();

    private sealed class Registration : IInitializable
    {
        private readonly DiContainer m_container;

        public Registration(DiContainer container)
        {
            m_container = container;
        }

        public void Initialize()
        {
            var registry = m_container.Resolve<RemoteConfigRegistry>();
            var multipliers = m_container.Resolve<LevelMultipliersConfig>();
            multipliers.Random ??= m_container.Resolve<Engine>().Random;
            registry.Add(multipliers);
            var config = m_container.Resolve<ResultScreenConfig>();
            registry.Add(config);
            foreach (var problem in config.FindProblems())
            {
                m_container.Resolve<Engine>().Log.Error($"Configuration ResultScreenConfig: {problem}.");
            }
        }
    }
}
