using System.Text;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>Base of configuration objects whose <see cref="RemoteField"/> fields are overwritten from remote configuration at boot.</summary>
public abstract class RemoteConfig
{
    /// <summary>The remote-keyed fields and their current values, one "key - json \n" per field (for the debug tools).</summary>
    public string GetConfigJson()
    {
        var text = new StringBuilder();
        foreach (var pair in RemoteConfigExtensions.GetRemappedData(this))
        {
            text.Append(pair.Key).Append(" - ").Append(pair.Value).Append(" \n");
        }

        return text.ToString();
    }

    /// <summary>Sets the field(s) keyed <paramref name="fieldName"/> from text, when it parses (debug tools).</summary>
    public void SetJsonToConfig(string fieldName, string value) => RemoteConfigExtensions.SetJson(this, fieldName, value);
}
