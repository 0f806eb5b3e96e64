using Zarvo.Platform;
using Zarvo.Platform.Injection;

namespace Zarvo.Game.Replays;

/// <summary>Every fight recorded, its replay kept in <paramref name="folder"/> (null keeps them in memory only).</summary>
public sealed class ReplaysInstaller(string? folder) : Installer
{
    public override void InstallBindings(DiContainer container)
    {
        container.Bind<FightRecording>().FromMethod(c =>
        {
            var log = c.Resolve<Engine>().Log;
            return new FightRecording(folder == null ? null : new ReplayStore(folder, log), log);
        }).AsSingle();
    }
}
