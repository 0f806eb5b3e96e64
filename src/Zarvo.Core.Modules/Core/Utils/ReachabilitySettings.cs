namespace Zarvo.Core.Utils;

/// <summary>Where the reachability probe asks and how long it waits; supplied by the game's configuration.</summary>
public sealed class ReachabilitySettings
{
    public ReachabilitySettings(Uri probeAddress, float timeoutSeconds = 10f)
    {
        if (!probeAddress.IsAbsoluteUri)
        {
            throw new ArgumentException("The probe needs an absolute address.", nameof(probeAddress));
        }

        if (!(timeoutSeconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), "The probe's time limit must be positive.");
        }

        ProbeAddress = probeAddress;
        TimeoutSeconds = timeoutSeconds;
    }

    public Uri ProbeAddress { get; }

    /// <summary>Real seconds after which a probe that has not been answered counts as unreachable.</summary>
    public float TimeoutSeconds { get; }
}
