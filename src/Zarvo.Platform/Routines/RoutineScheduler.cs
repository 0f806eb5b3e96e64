/*
 * Runs iterators as resumable routines. Start steps a new one at once; Step advances the innermost
 * iterator until Park records what it waits on and files it in the frame, end-of-frame or
 * fixed-step list. The matching pass takes the routine out before stepping it, so Park is what
 * puts it back. Routine.Stop reports to OnStopped, which clears any entry still waiting. An
 * exception from an iterator or a condition is logged and stops its routine.
 */
using System.Collections;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform.Routines;

/// <summary>
/// Steps routines: frame waits after Update, physics waits after each physics step,
/// end-of-frame waits at the very end of the frame. A routine is stepped at most once per pass.
/// </summary>
public sealed class RoutineScheduler
{
    // Time waits are compared with a little slack so 60 steps of 1/60 s reach one second.
    private const double TimeSlack = 1e-6;

    private readonly GameTime m_time;
    private readonly ILog m_log;
    /// <summary>
    /// Holds frame, timed and condition waits. Entries are set to null during a pass, not removed,
    /// so that indexes stay valid while RunFramePass walks the list.
    /// </summary>
    private readonly List<Routine?> m_frame = new();
    private readonly List<Routine> m_endOfFrame = new();
    private readonly List<Routine> m_endOfFramePass = new();
    private readonly List<Routine> m_fixed = new();
    private readonly List<Routine> m_fixedPass = new();
    private bool m_frameHoles;
    private int m_framePassDepth;

    internal RoutineScheduler(GameTime time, ILog log)
    {
        m_time = time;
        m_log = log;
    }

    public int RunningCount { get; private set; }

    /// <summary>Starts a routine with no owning component (it stops only when told or at its end).</summary>
    public Routine Start(IEnumerator body) => Start(null, body);

    internal Routine Start(Component? owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        // The owner's list and the count must be updated before Step: a body that ends without
        // waiting finishes in there, and its Stop undoes both.
        owner?.Routines.Add(routine);
        RunningCount++;
        Step(routine);
        return routine;
    }

    internal void OnStopped(Routine routine)
    {
        RunningCount--;
        var i = m_frame.IndexOf(routine);
        if (i >= 0)
        {
            m_frame[i] = null;
            m_frameHoles = true;
        }

        m_endOfFrame.Remove(routine);
        m_fixed.Remove(routine);
    }

    internal void RunFramePass()
    {
        m_framePassDepth++;
        // Routines parked during this pass are appended past count and wait for a later pass.
        var count = m_frame.Count;
        for (var i = 0; i < count; i++)
        {
            var r = m_frame[i];
            // LastStepFrame holds back a routine already stepped this frame: started in frame 10
            // and yielding null, it resumes in frame 11. IsReady comes last because it can run a
            // condition's own code.
            if (r == null || !r.IsRunning || r.LastStepFrame == m_time.FrameCount || !IsReady(r))
            {
                continue;
            }

            // Empty the slot before stepping, since Park appends the routine again and a filled
            // slot would leave it listed twice.
            m_frame[i] = null;
            m_frameHoles = true;
            Step(r);
        }

        m_framePassDepth--;
        // A nested pass must not compact the list, as that would shift entries under the outer
        // loop's index.
        if (m_frameHoles && m_framePassDepth == 0)
        {
            m_frame.RemoveAll(static r => r == null);
            m_frameHoles = false;
        }
    }

    internal void RunEndOfFramePass()
    {
        if (m_endOfFrame.Count == 0)
        {
            return;
        }

        // Moving the waiters to a second list lets a routine yield WaitForEndOfFrame again without
        // changing the list being walked; it then resumes in the next pass, not this one.
        m_endOfFramePass.AddRange(m_endOfFrame);
        m_endOfFrame.Clear();
        foreach (var r in m_endOfFramePass)
        {
            // OnStopped does not search the pass copy, so a routine stopped by an earlier one is
            // skipped here.
            if (r.IsRunning)
            {
                Step(r);
            }
        }

        m_endOfFramePass.Clear();
    }

    /// <summary>
    /// LastStepFrame is not checked here, so with three physics steps in a frame a routine can
    /// resume three times.
    /// </summary>
    internal void RunFixedPass()
    {
        if (m_fixed.Count == 0)
        {
            return;
        }

        m_fixedPass.AddRange(m_fixed);
        m_fixed.Clear();
        foreach (var r in m_fixedPass)
        {
            if (r.IsRunning)
            {
                Step(r);
            }
        }

        m_fixedPass.Clear();
    }

    private bool IsReady(Routine r) => r.Wait switch
    {
        RoutineWait.NextFrame => true,
        RoutineWait.GameTime => m_time.Time + TimeSlack >= r.WaitUntilTime,
        RoutineWait.RealTime => m_time.RealTime + TimeSlack >= r.WaitUntilTime,
        RoutineWait.Condition => !SafeKeepWaiting(r, r.Condition!),
        _ => false,
    };

    /// <summary>A condition that throws stops its routine and counts as still waiting.</summary>
    private bool SafeKeepWaiting(Routine r, IYieldCondition condition)
    {
        try
        {
            return condition.KeepWaiting;
        }
        catch (Exception e)
        {
            m_log.Error($"Routine wait condition of {OwnerName(r)} failed: {e}");
            r.Stop();
            return true;
        }
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = m_time.FrameCount;
        while (r.IsRunning)
        {
            bool moved;
            try
            {
                moved = r.Top.MoveNext();
            }
            catch (Exception e)
            {
                m_log.Error($"Routine of {OwnerName(r)} failed: {e}");
                r.Stop();
                return;
            }

            // The body may have stopped its own routine, which empties the stack; Pop or Top would
            // then throw.
            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                // A finished nested iterator hands control back to the one that yielded it within
                // the same step, costing no frame.
                r.Pop();
                if (r.Depth == 0)
                {
                    r.Finish();
                    return;
                }

                continue;
            }

            if (Park(r, r.Top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits on; false when it goes straight on (a nested iterator).</summary>
    private bool Park(Routine r, object? yielded)
    {
        r.Condition = null;
        switch (yielded)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                break;
            case IEnumerator nested:
                r.Push(nested);
                return false;
            case WaitForSeconds w:
                r.Wait = RoutineWait.GameTime;
                r.WaitUntilTime = m_time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = RoutineWait.RealTime;
                r.WaitUntilTime = m_time.RealTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                m_endOfFrame.Add(r);
                return true;
            case WaitForFixedUpdate:
                r.Wait = RoutineWait.FixedStep;
                m_fixed.Add(r);
                return true;
            case IYieldCondition c:
                if (!SafeKeepWaiting(r, c))
                {
                    // Already satisfied: go on without losing a frame, as a finished nested routine would.
                    return false;
                }

                // The condition threw and SafeKeepWaiting stopped the routine; filing it in
                // m_frame now would leave an entry that OnStopped no longer clears.
                if (!r.IsRunning)
                {
                    return true;
                }

                r.Wait = RoutineWait.Condition;
                r.Condition = c;
                break;
            default:
                m_log.Warning($"Routine of {OwnerName(r)} yielded {yielded.GetType().Name}, which is not a wait; treating it as the next frame.");
                r.Wait = RoutineWait.NextFrame;
                break;
        }

        m_frame.Add(r);
        return true;
    }

    /// <summary>
    /// Reads SceneObjectOrNull because SceneObject throws on a detached component, which would
    /// escape the catch blocks that call this.
    /// </summary>
    private static string OwnerName(Routine r) => r.Owner == null ? "(no owner)" : $"{r.Owner.GetType().Name} on '{r.Owner.SceneObjectOrNull?.Name}'";
}
