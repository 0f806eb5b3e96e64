using Zarvo.Platform.Injection;

namespace Zarvo.Game.Replays;

/// <summary>Every fight recorded by <paramref name="recording"/>, which the program keeps for its bug reports too.</summary>
public sealed class ReplaysInstaller(FightRecording recording) : Installer
{
    public override void InstallBindings(DiContainer container)
    {
        container.BindInstance(recording);
        container.Bind<KnockoutReplay>().FromMethod(c => new KnockoutReplay(c.Resolve<Platform.Engine>(), recording)).AsSingle();
    }
}
