using Zarvo.Core.UI.Debug;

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

    /// <summary>The category of the system information the client's plugin version is listed under.</summary>
    public const string InfoCategory = "Analytics";

    /// <summary>Lists both actions and the plugin version on the debug options panel (development builds call this).</summary>
    public void AddTo(DebugOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.AddAction(Category, nameof(ValidateIntegration), ValidateIntegration);
        options.AddAction(Category, nameof(SetAdaptersDebug), SetAdaptersDebug);
        options.AddText(InfoCategory, "IronSource", () => m_client.PluginVersion);
    }

    public void ValidateIntegration() => m_client.ValidateIntegration();

    public void SetAdaptersDebug() => m_client.SetAdaptersDebug(true);
}
