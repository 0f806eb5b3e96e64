using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform.Hosting;

/// <summary>
/// Runs the game without a window: a fixed frame time on a hand-driven clock, scripted input,
/// no drawing. Tests and the command line's headless mode use it.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private readonly ManualClock m_clock;
    private bool m_started;

    public HeadlessHost(ILog? log = null, float frameTime = 1f / 60f)
        : this(new ManualClock(), log ?? new Log(new ConsoleLogSink()), frameTime)
    {
    }

    private HeadlessHost(ManualClock clock, ILog log, float frameTime)
        : base(clock, log)
    {
        m_clock = clock;
        FrameTime = frameTime;
        Input = new ScriptedInput();
        InputSource = Input;
    }

    public float FrameTime { get; set; }

    public ScriptedInput Input { get; private set; }

    public ManualClock Clock => m_clock;

    /// <summary>Replaces the input script (for example one read from a file).</summary>
    public void UseInput(ScriptedInput input)
    {
        Input = input;
        InputSource = input;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }

    /// <summary>As a phone sending the game to the background and back: the game hears pause, then resume.</summary>
    public void Pause() => Engine.Application.SetPaused(true);

    public void Resume() => Engine.Application.SetPaused(false);

    public void SetFocus(bool focused) => Engine.Application.SetFocus(focused);

    /// <summary>Runs as many frames as cover the given real seconds.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling((seconds / FrameTime) - 1e-6));

    protected override void BeforeFrame()
    {
        // The first frame starts the clock; every later one is exactly one frame time on.
        if (m_started)
        {
            m_clock.Advance(FrameTime);
        }

        m_started = true;
    }
}
