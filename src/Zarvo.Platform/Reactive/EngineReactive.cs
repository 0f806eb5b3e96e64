using R3;
using Zarvo.Platform.Loop;

namespace Zarvo.Platform.Reactive;

/// <summary>
/// The reactive clocks of one engine: per-frame and end-of-frame frame providers and time providers over
/// scaled game time and real time, all stepped by the engine's frame loop. One instance per engine, kept in
/// <see cref="Engine.Services"/> and installed with the engine's systems.
/// </summary>
public sealed class EngineReactive
{
    private EngineReactive(Engine engine)
    {
        Engine = engine;
        Update = new EngineFrameProvider(engine.Time, engine.Log, FrameStage.PostUpdate);
        EndOfFrame = new EngineFrameProvider(engine.Time, engine.Log, FrameStage.EndOfFrame);
        GameTime = new EngineTimeProvider(() => engine.Time.Time, engine.Log, scaled: true);
        RealTime = new EngineTimeProvider(() => engine.Time.RealTime, engine.Log, scaled: false);
    }

    public Engine Engine { get; }

    /// <summary>Runs after Update and frame routines.</summary>
    public EngineFrameProvider Update { get; }

    /// <summary>Runs after end-of-frame routines and callbacks.</summary>
    public EngineFrameProvider EndOfFrame { get; }

    /// <summary>Scaled game time: stops while the time scale is zero.</summary>
    public EngineTimeProvider GameTime { get; }

    /// <summary>Real time, unaffected by the time scale.</summary>
    public EngineTimeProvider RealTime { get; }

    internal static void Install(Engine engine)
    {
        var reactive = new EngineReactive(engine);
        engine.AddSystem(FrameStage.PostUpdate, reactive.Update, FrameOrder.ReactiveFrames);
        engine.AddSystem(FrameStage.PostUpdate, reactive.GameTime, FrameOrder.ReactiveGameTime);
        engine.AddSystem(FrameStage.PostUpdate, reactive.RealTime, FrameOrder.ReactiveRealTime);
        engine.AddSystem(FrameStage.EndOfFrame, reactive.EndOfFrame, FrameOrder.ReactiveEndOfFrame);
        engine.Services.Add(reactive);
    }

    /// <summary>
    /// Makes these clocks R3's defaults (operators given no provider use them) and routes R3's unhandled
    /// errors to the engine log. The defaults are process-wide: the program's composition sets them once; disposing
    /// the result puts back what was there before (a program run inside a test process leaves no dead engine behind).
    /// </summary>
    public IDisposable UseAsObservableDefaults()
    {
        var frames = ObservableSystem.DefaultFrameProvider;
        var time = ObservableSystem.DefaultTimeProvider;
        var handler = ObservableSystem.GetUnhandledExceptionHandler();
        ObservableSystem.DefaultFrameProvider = Update;
        ObservableSystem.DefaultTimeProvider = GameTime;
        var log = Engine.Log;
        ObservableSystem.RegisterUnhandledExceptionHandler(e => log.Error($"Unhandled reactive error: {e}"));
        return Disposable.Create(() =>
        {
            ObservableSystem.DefaultFrameProvider = frames;
            ObservableSystem.DefaultTimeProvider = time;
            ObservableSystem.RegisterUnhandledExceptionHandler(handler);
        });
    }
}
