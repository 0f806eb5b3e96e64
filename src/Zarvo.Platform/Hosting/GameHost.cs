using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform.Hosting;

/// <summary>
/// What every host shares: an engine with the platform's systems (<see cref="EngineSystems"/>), an input source and a frame step. The desktop host adds a window
/// and drawing; the headless host a hand-driven clock. Game code sees only the engine.
/// </summary>
public abstract class GameHost : IDisposable
{
    protected GameHost(IRealClock clock, ILog log)
    {
        Engine = new Engine(clock, log);
        Engine.BindMainThread();
        EngineSystems.Install(Engine);
    }

    public Engine Engine { get; }

    public IInputSource? InputSource
    {
        get => Engine.Input.Source;
        set => Engine.Input.Source = value;
    }

    /// <summary>Runs one frame through the same path on every host.</summary>
    public virtual void RunFrame()
    {
        BeforeFrame();
        Engine.Tick();
        AfterFrame();
    }

    public virtual void Dispose()
    {
        Engine.Application.RaiseQuit();
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void BeforeFrame()
    {
    }

    protected virtual void AfterFrame()
    {
    }
}
