namespace Zarvo.Ads.IronSource;

/// <summary>Debug actions for the IronSource client, listed under "Ads.IronSource" in development builds.</summary>
public sealed class IronSourceDebug
{
    public const string Category = "Ads.IronSource";

    private readonly IIronSourceClient m_client;

    public IronSourceDebug(IIronSourceClient client)
    {
        m_client = client ?? throw new ArgumentNullException(nameof(client));
    }

    public void ValidateIntegration() => m_client.ValidateIntegration();

    public void SetAdaptersDebug() => m_client.SetAdaptersDebug(true);
}
