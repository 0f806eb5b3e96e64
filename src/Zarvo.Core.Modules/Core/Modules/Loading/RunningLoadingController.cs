namespace Zarvo.Core.Modules.Loading;

/// <summary>The run's one boot controller, once it has started; a second one finds it here and steps aside.</summary>
public sealed class RunningLoadingController
{
    public LoadingController? Current { get; internal set; }
}
