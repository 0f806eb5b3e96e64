namespace Zarvo.Platform.Hosting;

/// <summary>The host cannot run on this machine (no display, say); the message tells the player what to do instead.</summary>
public sealed class HostUnavailableException : Exception
{
    public HostUnavailableException(string message)
        : base(message)
    {
    }
}
