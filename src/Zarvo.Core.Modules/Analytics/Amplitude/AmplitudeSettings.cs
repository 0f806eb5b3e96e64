namespace Zarvo.Analytics.Amplitude;

/// <summary>How the Amplitude backend sends and keeps its events. Keys and addresses come from the game's settings.</summary>
public sealed class AmplitudeSettings
{
    /// <summary>The project's API key; never logged.</summary>
    public string ApiKey { get; init; } = "";

    /// <summary>The events endpoint the game sends to.</summary>
    public string ProdUrl { get; init; } = "";

    /// <summary>The development project's endpoint; kept for tools, not used at run time.</summary>
    public string DevUrl { get; init; } = "";

    /// <summary>The file that keeps events not yet accepted, across restarts.</summary>
    public string QueuePath { get; init; } = "amplitude-queue.jsonl";

    /// <summary>Events kept at most; beyond it the oldest are dropped (and counted in the log).</summary>
    public int QueueCapacity { get; init; } = 10_000;

    /// <summary>Events per upload at most; a 413 answer halves it for the next uploads.</summary>
    public int BatchSize { get; init; } = 100;

    /// <summary>Seconds between uploads of a batch smaller than <see cref="BatchSize"/>.</summary>
    public double FlushIntervalSeconds { get; init; } = 10;

    /// <summary>Retries of one upload on 429, 5xx and network failures, with growing waits.</summary>
    public int RetryAttempts { get; init; } = 6;

    public double RetryDelaySeconds { get; init; } = 1;

    /// <summary>Spreads the retry waits so many clients do not retry in step.</summary>
    public bool RetryJitter { get; init; } = true;

    public double RetryMaxDelaySeconds { get; init; } = 60;

    /// <summary>Seconds one attempt may take before it counts as failed.</summary>
    public double AttemptTimeoutSeconds { get; init; } = 15;

    /// <summary>Seconds to wait after an upload failed for good before the next one.</summary>
    public double FailureBackoffSeconds { get; init; } = 30;

    public string AppVersion { get; init; } = "";

    public string Platform { get; init; } = "Desktop";
}
