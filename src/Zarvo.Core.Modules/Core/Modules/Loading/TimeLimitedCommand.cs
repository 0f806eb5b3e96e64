using System.Collections;
using Zarvo.Core.Commands;
using Zarvo.Platform;
using Zarvo.Platform.Routines;

namespace Zarvo.Core.Modules.Loading;

/// <summary>
/// Ends a command that has not answered within a limit of real seconds with false and a logged error naming it.
/// An answer after the limit is logged and dropped. A limit of zero or less waits for ever.
/// </summary>
public sealed class TimeLimitedCommand : AbstractCommand
{
    private readonly ICommand m_inner;
    private readonly string m_name;
    private readonly float m_seconds;
    private readonly Engine m_engine;
    private Routine? m_timer;

    public TimeLimitedCommand(ICommand inner, string name, float seconds, Engine engine)
    {
        m_inner = inner;
        m_name = name;
        m_seconds = seconds;
        m_engine = engine;
    }

    public bool TimedOut { get; private set; }

    public override void Execute()
    {
        m_inner.Completed += OnInnerCompleted;
        m_inner.Execute();
        if (!IsCompleted && m_seconds > 0)
        {
            m_timer = m_engine.Routines.Start(Timer());
        }
    }

    private IEnumerator Timer()
    {
        yield return new WaitForSecondsRealtime(m_seconds);
        if (IsCompleted)
        {
            yield break;
        }

        TimedOut = true;
        m_engine.Log.Error($"Boot: {m_name} did not answer within {m_seconds:0.##} s; ended without it.");
        OnCompleted(false);
    }

    private void OnInnerCompleted(ICommand command, bool result)
    {
        if (IsCompleted)
        {
            command.Completed -= OnInnerCompleted;
            if (TimedOut)
            {
                m_engine.Log.Warning($"Boot: {m_name} answered {result} after its limit; the answer is dropped.");
            }

            return;
        }

        command.Completed -= OnInnerCompleted;
        m_timer?.Stop();
        OnCompleted(result);
    }
}
