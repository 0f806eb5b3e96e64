namespace Zarvo.Platform.Hosting;

/// <summary>
/// What the host tells the game about the application itself: pause and resume (minimised or sent away),
/// focus gained and lost, and quitting. Each change is raised once; repeating the current state raises nothing.
/// Listeners are called on the main thread; a throwing listener is logged and the others still hear.
/// </summary>
public sealed class ApplicationEvents
{
    private readonly Logging.ILog m_log;

    internal ApplicationEvents(Logging.ILog log)
    {
        m_log = log;
    }

    /// <summary>True when pausing, false when resuming.</summary>
    public event Action<bool>? Pause;

    /// <summary>True when focus is gained, false when it is lost.</summary>
    public event Action<bool>? Focus;

    public event Action? Quit;

    /// <summary>The game asked to quit (a quit button); the host ends the run after the current frame.</summary>
    public event Action? QuitRequested;

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    public bool IsQuitRequested { get; private set; }

    /// <summary>Hosts report the application's pause state; a repeat of the current state is ignored.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused || IsQuitting)
        {
            return;
        }

        IsPaused = paused;
        Raise(Pause, paused, "pause");
    }

    public void SetFocus(bool focused)
    {
        if (focused == HasFocus || IsQuitting)
        {
            return;
        }

        HasFocus = focused;
        Raise(Focus, focused, "focus");
    }

    /// <summary>Asks the host to end the run; <see cref="Quit"/> follows when it does. Repeats are ignored.</summary>
    public void RequestQuit()
    {
        if (IsQuitRequested || IsQuitting)
        {
            return;
        }

        IsQuitRequested = true;
        Raise(QuitRequested, "quit request");
    }

    /// <summary>Raised once, before the host tears the game down.</summary>
    public void RaiseQuit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Raise(Quit, "quit");
    }

    private void Raise(Action? handlers, string what)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action)h)();
            }
            catch (Exception e)
            {
                m_log.Error($"An application {what} listener failed: {e}");
            }
        }
    }

    // No lambda over the value here: hosts report the state every frame, and a captured parameter would cost an
    // allocation on every call, change or not.
    private void Raise(Action<bool>? handlers, bool value, string what)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)h)(value);
            }
            catch (Exception e)
            {
                m_log.Error($"An application {what} listener failed: {e}");
            }
        }
    }
}
