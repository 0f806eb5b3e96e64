namespace Zarvo.Core.Modules.Loading;

/// <summary>A registered module that can hold the loading screen while it gets ready.</summary>
public interface ILoadingWaiter
{
    bool NeedWaitLoadingScreen();
}
