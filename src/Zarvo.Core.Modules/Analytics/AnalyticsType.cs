namespace Zarvo.Analytics;

/// <summary>Which analytics services an event goes to; a backend takes an event whose mask contains its own bit.</summary>
[Flags]
public enum AnalyticsType
{
    Facebook = 1,
    AppMetrica = 2,
    Firebase = 4,
    Appsflyer = 8,
    Amplitude = 16,

    /// <summary>Firebase and AppsFlyer: the user-acquisition services.</summary>
    UA = Firebase | Appsflyer,

    /// <summary>Facebook, AppMetrica and Amplitude.</summary>
    Default = Facebook | AppMetrica | Amplitude,

    All = Facebook | AppMetrica | Firebase | Appsflyer | Amplitude,
}
