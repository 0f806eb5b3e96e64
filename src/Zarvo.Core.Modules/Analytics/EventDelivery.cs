using Zarvo.Analytics.Services;

namespace Zarvo.Analytics;

/// <summary>
/// One event on its way to the backends that send from the file writer's thread: the main thread copies the name and
/// parameters in, and notes which backends took it and when; the writer's thread makes the parameters dictionary, hands
/// it to each backend and logs it, in order with the writer's other work. Kept for reuse once delivered, so taking an
/// event allocates nothing on the main thread once warm.
/// </summary>
internal sealed class EventDelivery
{
    private const int KeptParameters = 64;

    // A few spares taken and given back whole: the main thread takes one, the writer's thread gives it back.
    private static readonly EventDelivery?[] Spares = new EventDelivery?[4];
    private static readonly Action<object> DeliverWork = static d => ((EventDelivery)d).Deliver();

    private string m_name = string.Empty;
    private KeyValuePair<string, object?>[] m_items = new KeyValuePair<string, object?>[8];
    private int m_count;
    private EventParameters? m_parameters;
    private AnalyticsManager?[] m_backends = new AnalyticsManager?[8];
    private long[] m_times = new long[8];
    private int m_backendCount;
    private BackgroundFileWriter? m_writer;

    public string Name => m_name;

    public int Count => m_count;

    public static EventDelivery Rent(string name)
    {
        EventDelivery? delivery = null;
        for (var i = 0; i < Spares.Length && delivery == null; i++)
        {
            delivery = Interlocked.Exchange(ref Spares[i], null);
        }

        delivery ??= new EventDelivery();
        delivery.m_name = name;
        return delivery;
    }

    /// <summary>A delivery for an event made already: its parameters are used as they are when they cannot change.</summary>
    public static EventDelivery Of(AnalyticsEvent analyticsEvent)
    {
        var delivery = Rent(analyticsEvent.Name);
        if (analyticsEvent.Parameters is EventParameters unchanging)
        {
            delivery.m_parameters = unchanging;
        }
        else
        {
            delivery.AddAll(analyticsEvent.Parameters);
        }

        return delivery;
    }

    public void Add(string key, object? value)
    {
        if (m_count == m_items.Length)
        {
            Array.Resize(ref m_items, m_count * 2);
        }

        m_items[m_count++] = new KeyValuePair<string, object?>(key, value);
    }

    public void AddAll(IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters is Dictionary<string, object?> dictionary)
        {
            // Walked as the dictionary it is: no enumerator is boxed.
            foreach (var pair in dictionary)
            {
                Add(pair.Key, pair.Value);
            }
        }
        else if (parameters != null)
        {
            foreach (var pair in parameters)
            {
                Add(pair.Key, pair.Value);
            }
        }
    }

    public bool Contains(string key)
    {
        if (m_parameters != null)
        {
            return m_parameters.ContainsKey(key);
        }

        for (var i = 0; i < m_count; i++)
        {
            if (string.Equals(m_items[i].Key, key, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The event as its dictionary, made once: for a backend that takes it on the main thread or keeps it waiting.</summary>
    public AnalyticsEvent Event() => AnalyticsEvent.Of(m_name, m_parameters ??= MakeParameters());

    /// <summary>Notes a backend that took the event, with the time it was taken at; false when it writes through another writer.</summary>
    public bool AddBackend(AnalyticsManager backend, BackgroundFileWriter writer, long timeMs)
    {
        if (m_writer != null && !ReferenceEquals(m_writer, writer))
        {
            return false;
        }

        if (m_backendCount == m_backends.Length)
        {
            Array.Resize(ref m_backends, m_backendCount * 2);
            Array.Resize(ref m_times, m_backendCount * 2);
        }

        m_writer = writer;
        m_backends[m_backendCount] = backend;
        m_times[m_backendCount] = timeMs;
        m_backendCount++;
        return true;
    }

    /// <summary>Hands the delivery to its writer; with no backend noted it is kept for the next event at once.</summary>
    public void Send()
    {
        if (m_writer == null)
        {
            Return();
            return;
        }

        m_writer.Perform(this, DeliverWork);
    }

    private EventParameters MakeParameters()
    {
        var parameters = new EventParameters(m_count);
        for (var i = 0; i < m_count; i++)
        {
            // Keys come from dictionaries or were checked against the others: the last one stands, as an indexer would.
            parameters[m_items[i].Key] = m_items[i].Value;
        }

        return parameters;
    }

    private void Deliver()
    {
        try
        {
            var analyticsEvent = Event();
            string? text = null;
            for (var i = 0; i < m_backendCount; i++)
            {
                var backend = m_backends[i]!;
                var log = backend.Engine.Log;
                try
                {
                    backend.SendLater(m_name, analyticsEvent.Parameters, m_times[i]);
                }
                catch (Exception e)
                {
                    // One failing client must not stop the others.
                    log.Error($"{backend.GetType().Name} could not send {m_name}: {e.Message}");
                    continue;
                }

                log.Info(AnalyticsManager.LogPrefix(backend.AnalyticsType) + (text ??= analyticsEvent.ToString()));
            }
        }
        finally
        {
            Return();
        }
    }

    private void Return()
    {
        Array.Clear(m_items, 0, m_count);
        Array.Clear(m_backends, 0, m_backendCount);
        if (m_items.Length > KeptParameters)
        {
            m_items = new KeyValuePair<string, object?>[8];
        }

        m_count = 0;
        m_backendCount = 0;
        m_parameters = null;
        m_writer = null;
        m_name = string.Empty;
        for (var i = 0; i < Spares.Length; i++)
        {
            if (Interlocked.CompareExchange(ref Spares[i], this, null) == null)
            {
                return;
            }
        }
    }
}
