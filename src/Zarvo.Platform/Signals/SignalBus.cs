using R3;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Signals;

/// <summary>
/// Cross-cutting notifications by payload type. Every container has one; a child's bus sees the signals its
/// parents declared and may declare its own, which only it and its children see. A signal must be declared
/// before it is subscribed to or fired. Handlers run in subscription order; one that throws is logged and the
/// others still run; a handler removed during a firing is not called by it, one added during it waits for the next.
/// </summary>
public sealed class SignalBus : IDisposable
{
    private readonly Dictionary<Type, SignalDeclaration> m_declarations = new();
    private readonly List<SignalSubscription> m_subscriptions = new();
    private readonly ILog m_log;
    private bool m_disposed;

    internal SignalBus(SignalBus? parent, ILog log)
    {
        Parent = parent;
        m_log = log;
    }

    public SignalBus? Parent { get; }

    public bool IsDeclared<TSignal>() => Find(typeof(TSignal)) != null;

    public IDisposable Subscribe<TSignal>(Action<TSignal> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(typeof(TSignal), handler, s => handler((TSignal)s!));
    }

    public IDisposable Subscribe<TSignal>(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(typeof(TSignal), handler, _ => handler());
    }

    /// <summary>Removes the latest subscription of this handler; false when it was not subscribed.</summary>
    public bool Unsubscribe<TSignal>(Action<TSignal> handler) => RemoveHandler(typeof(TSignal), handler);

    public bool Unsubscribe<TSignal>(Action handler) => RemoveHandler(typeof(TSignal), handler);

    public void Fire<TSignal>(TSignal signal)
    {
        var type = typeof(TSignal) == typeof(object) && signal != null ? signal.GetType() : typeof(TSignal);
        var declaration = Require(type);
        var subscribers = declaration.Subscriptions;
        if (subscribers.Length == 0)
        {
            ReportMissing(declaration);
            return;
        }

        foreach (var s in subscribers)
        {
            if (!s.Active)
            {
                continue;
            }

            try
            {
                s.Invoke(signal);
            }
            catch (Exception e)
            {
                m_log.Error($"A handler of signal {TypeNames.Of(type)} failed: {e}");
            }
        }
    }

    public void Fire<TSignal>()
        where TSignal : new() => Fire(new TSignal());

    /// <summary>The signal as a reactive stream; each subscription is a bus subscription.</summary>
    public Observable<TSignal> Observe<TSignal>()
    {
        Require(typeof(TSignal));
        return Observable.Create<TSignal>(observer => Subscribe<TSignal>(observer.OnNext));
    }

    /// <summary>Ends every subscription made through this bus, including those on parents' signals.</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        foreach (var s in m_subscriptions.ToArray())
        {
            Remove(s);
        }

        foreach (var d in m_declarations.Values)
        {
            d.Clear();
        }
    }

    internal SignalDeclarationBuilder Declare(Type signalType)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        var existing = Find(signalType);
        if (existing != null)
        {
            throw new InvalidOperationException(existing.Owner == this
                ? $"Signal {TypeNames.Of(signalType)} is already declared in this container."
                : $"Signal {TypeNames.Of(signalType)} is already declared in a parent container.");
        }

        var declaration = new SignalDeclaration(signalType, this);
        m_declarations.Add(signalType, declaration);
        return new SignalDeclarationBuilder(declaration);
    }

    internal void Remove(SignalSubscription s)
    {
        s.Active = false;
        s.Declaration.Remove(s);
        m_subscriptions.Remove(s);
    }

    private IDisposable Add(Type type, Delegate handler, Action<object?> invoke)
    {
        var declaration = Require(type);
        var s = new SignalSubscription(declaration, this, handler, invoke);
        declaration.Add(s);
        m_subscriptions.Add(s);
        return s;
    }

    private bool RemoveHandler(Type type, Delegate handler)
    {
        var declaration = Require(type);
        var list = declaration.Subscriptions;
        for (var i = list.Length - 1; i >= 0; i--)
        {
            if (list[i].Handler.Equals(handler))
            {
                list[i].Via.Remove(list[i]);
                return true;
            }
        }

        return false;
    }

    private SignalDeclaration Require(Type type)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        return Find(type) ?? throw new InvalidOperationException(
            $"Signal {TypeNames.Of(type)} is not declared in this container or its parents; declare it with DeclareSignal<{type.Name}>() in an installer.");
    }

    private SignalDeclaration? Find(Type type)
    {
        for (var bus = this; bus != null; bus = bus.Parent)
        {
            if (bus.m_declarations.TryGetValue(type, out var d))
            {
                return d;
            }
        }

        return null;
    }

    private void ReportMissing(SignalDeclaration declaration)
    {
        switch (declaration.MissingSubscriber)
        {
            case MissingSubscriberResponse.Ignore:
                return;
            case MissingSubscriberResponse.Throw:
                throw new InvalidOperationException($"Signal {TypeNames.Of(declaration.SignalType)} was fired with no subscriber, but it requires one.");
            default:
                m_log.Warning($"Signal {TypeNames.Of(declaration.SignalType)} was fired with no subscriber.");
                return;
        }
    }
}
