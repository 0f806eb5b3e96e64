namespace Zarvo.ServicesEmulator;

/// <summary>
/// One way to misbehave for the next requests of a route ("events", "config", "geo" or "*"):
/// answer a status, wait first, never answer, answer garbage, or drip the answer a byte at a time.
/// </summary>
public sealed class FaultRule
{
    public string Route { get; set; } = "*";

    /// <summary>How many requests it applies to; null for every one until cleared.</summary>
    public int? Times { get; set; }

    public int? Status { get; set; }

    /// <summary>Seconds sent in Retry-After with the status.</summary>
    public int? RetryAfterSeconds { get; set; }

    public int DelayMs { get; set; }

    public bool Hang { get; set; }

    public bool Garbage { get; set; }

    /// <summary>Milliseconds between bytes of an otherwise normal answer.</summary>
    public int DripMs { get; set; }

    /// <summary>An address sent in Location, with <see cref="Status"/> (307 when not set).</summary>
    public string? RedirectTo { get; set; }

    /// <summary>A body sent with <see cref="Status"/> instead of the default one.</summary>
    public string? Body { get; set; }
}
