using Zarvo.Platform.Injection;
using Zarvo.ResultScreen;

namespace Zarvo.Panels.Results;

/// <summary>The result screen with the duel's session filler, which adds the level's coins and stars.</summary>
public sealed class DuelResultScreenInstaller : ResultScreen.Installer
{
    public override void InstallBindings(DiContainer container)
    {
        if (!container.HasBinding<LevelCoinsConfig>())
        {
            container.BindInstance(new LevelCoinsConfig());
        }

        base.InstallBindings(container);
    }

    protected override void BindSessionFiller(DiContainer container) =>
        container.Bind<ResultScreenSessionFiller>().To<DuelSessionFiller>().AsSingle().NonLazy();
}
