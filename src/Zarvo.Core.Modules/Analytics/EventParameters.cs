namespace Zarvo.Analytics;

/// <summary>
/// The parameters of an event the hub made for its dispatch. Nothing changes them once handed out, so the backends
/// and clients keep this very dictionary for their work off the main thread instead of copying it.
/// </summary>
internal sealed class EventParameters : Dictionary<string, object?>
{
    public EventParameters(int capacity)
        : base(capacity)
    {
    }
}
