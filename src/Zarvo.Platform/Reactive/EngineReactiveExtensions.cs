using R3;

namespace Zarvo.Platform.Reactive;

/// <summary>Reactive streams on an engine's clocks; every value arrives on the main thread inside a frame.</summary>
public static class EngineReactiveExtensions
{
    public static EngineReactive Reactive(this Engine engine) => engine.Services.Get<EngineReactive>();

    /// <summary>Once per frame, after Update and frame routines.</summary>
    public static Observable<Unit> EveryUpdate(this Engine engine) => Observable.EveryUpdate(engine.Reactive().Update);

    /// <summary>Once per frame, at the end of the frame.</summary>
    public static Observable<Unit> EveryEndOfFrame(this Engine engine) => Observable.EveryUpdate(engine.Reactive().EndOfFrame);

    /// <summary>Once, at the end of the current frame (of the next one when asked for after it).</summary>
    public static Observable<Unit> EndOfFrame(this Engine engine) => Observable.YieldFrame(engine.Reactive().EndOfFrame);

    /// <summary>Once, in the next frame.</summary>
    public static Observable<Unit> NextFrame(this Engine engine) => Observable.NextFrame(engine.Reactive().Update);

    /// <summary>Once, after the given number of frames.</summary>
    public static Observable<Unit> TimerFrame(this Engine engine, int frames) => Observable.TimerFrame(frames, engine.Reactive().Update);

    /// <summary>Once, after <paramref name="dueTime"/> of game time (scaled), or of real time.</summary>
    public static Observable<Unit> Timer(this Engine engine, TimeSpan dueTime, bool realTime = false) =>
        Observable.Timer(dueTime, Clock(engine, realTime));

    /// <summary>Every <paramref name="period"/> of game time (scaled), or of real time.</summary>
    public static Observable<Unit> Interval(this Engine engine, TimeSpan period, bool realTime = false) =>
        Observable.Interval(period, Clock(engine, realTime));

    private static TimeProvider Clock(Engine engine, bool realTime) => realTime ? engine.Reactive().RealTime : engine.Reactive().GameTime;
}
