namespace Zarvo.ServicesEmulator;

/// <summary>A request as it arrived, with the status it was answered (0 when it was never answered).</summary>
public sealed record RecordedRequest(string Route, string Body, int Status, long ReceivedMs);
