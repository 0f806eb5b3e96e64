using Zarvo.Ads;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>An ads configuration with its defaults, or the tunables a test names.</summary>
public sealed class TestAdConfig : AbstractAdConfig
{
    public TestAdConfig(float? timeout = null, int? reloadSeconds = null, int? maxAttempts = null)
    {
        InterstitialTimeout = timeout ?? InterstitialTimeout;
        InterstitialReloadTimeoutSec = reloadSeconds ?? InterstitialReloadTimeoutSec;
        IntersitialReloadMaxAttempts = maxAttempts ?? IntersitialReloadMaxAttempts;
    }
}
