using System.Runtime.InteropServices;
using Zarvo.Platform;

namespace Zarvo.App;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the run as the Quit button does: the signal only asks, on the main loop, and the
/// loop then saves, logs its exit and removes its temporary folders. A second signal while that quit is still under
/// way is left to the runtime, which ends the process at once (a way out of a frame that never ends).
/// </summary>
public sealed class QuitOnSignal : IDisposable
{
    private readonly Engine m_engine;
    private readonly List<PosixSignalRegistration> m_registrations = new();
    private int m_signals;

    /// <summary>Takes the two signals until disposed.</summary>
    public QuitOnSignal(Engine engine)
    {
        m_engine = engine ?? throw new ArgumentNullException(nameof(engine));
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            m_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
    }

    public void Dispose()
    {
        foreach (var registration in m_registrations)
        {
            registration.Dispose();
        }

        m_registrations.Clear();
    }

    // Called on the runtime's signal thread: nothing of the game is touched here.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref m_signals) > 1)
        {
            return;
        }

        context.Cancel = true;
        var signal = context.Signal;
        m_engine.Dispatcher.Post(() =>
        {
            m_engine.Log.Info($"{signal} received: quitting.");
            m_engine.Application.RequestQuit();
        });
    }
}
