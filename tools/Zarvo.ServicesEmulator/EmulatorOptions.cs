namespace Zarvo.ServicesEmulator;

/// <summary>Where the emulator keeps its data and what it answers.</summary>
public sealed class EmulatorOptions
{
    /// <summary>The SQLite file that keeps accepted uploads across restarts.</summary>
    public string DatabasePath { get; set; } = "services-emulator.db";

    /// <summary>A JSON object of remote key to text value, read on every fetch.</summary>
    public string? RemoteValuesPath { get; set; }

    /// <summary>The game's level asset table, so a remote level list naming a missing sub-level is refused as the game would.</summary>
    public string? LevelTablePath { get; set; }

    /// <summary>The game's authored level list (its length is part of the game's refusal text).</summary>
    public string? AuthoredLevelsPath { get; set; }

    /// <summary>
    /// When set, every dashboard request must carry this token (from an environment variable); without it the
    /// dashboard answers only requests from this machine.
    /// </summary>
    public string? DashboardToken { get; set; }

    public string GeoCountry { get; set; } = "Germany";

    public string GeoCountryCode { get; set; } = "DE";

    /// <summary>When set, uploads with another API key are refused with 400 (nothing names the key back).</summary>
    public string? ApiKey { get; set; }

    /// <summary>The clock that stamps what arrives; the program hands it the machine's.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>Uploads with more events than this are refused with 413.</summary>
    public int MaxEventsPerRequest { get; set; } = 2000;

    /// <summary>When set, the emulator speaks https with this certificate (its private key included) instead of plain http.</summary>
    public System.Security.Cryptography.X509Certificates.X509Certificate2? Certificate { get; set; }
}
