using Newtonsoft.Json;

namespace Zarvo.Analytics.Privacy;

/// <summary>The player's country as the geolocation service answered, and what follows from it.</summary>
public sealed class GeoData
{
    public const string SuccessResult = "success";

    public bool IsInited { get; set; }

    public bool InEu { get; set; }

    public bool InCn { get; set; }

    [JsonProperty("country")]
    public string? Country { get; set; }

    [JsonProperty("cc")]
    public string? CountryCode { get; set; }
}
