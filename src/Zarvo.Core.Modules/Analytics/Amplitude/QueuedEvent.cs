namespace Zarvo.Analytics.Amplitude;

/// <summary>One event waiting for the server, kept as the exact JSON it is uploaded as.</summary>
public sealed record QueuedEvent(string InsertId, string Json);
