namespace Zarvo.Platform.Signals;

/// <summary>One handler on one declared signal; disposing it unsubscribes.</summary>
internal sealed class SignalSubscription : IDisposable
{
    public SignalSubscription(SignalDeclaration declaration, SignalBus via, Delegate handler, Action<object?> invoke)
    {
        Declaration = declaration;
        Via = via;
        Handler = handler;
        Invoke = invoke;
    }

    public SignalDeclaration Declaration { get; }

    /// <summary>The bus the handler subscribed through; its disposal ends the subscription.</summary>
    public SignalBus Via { get; }

    public Delegate Handler { get; }

    public Action<object?> Invoke { get; }

    /// <summary>Cleared on unsubscribe, so a firing already under way skips a handler removed by an earlier one.</summary>
    public bool Active { get; set; } = true;

    public void Dispose() => Via.Remove(this);
}
