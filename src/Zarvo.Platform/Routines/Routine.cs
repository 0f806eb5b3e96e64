using System.Collections;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Routines;

/// <summary>
/// A resumable routine: an iterator stepped by the engine. It yields <c>null</c> (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedUpdate"/>, an <see cref="IYieldCondition"/> (including another routine or an
/// operation), or a nested iterator that runs to its end before this one goes on.
/// </summary>
public sealed class Routine : IYieldCondition
{
    private readonly Stack<IEnumerator> m_stack = new();
    private readonly RoutineScheduler m_scheduler;

    internal Routine(RoutineScheduler scheduler, Component? owner, IEnumerator body)
    {
        m_scheduler = scheduler;
        Owner = owner;
        m_stack.Push(body);
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>True when the routine ran to its end (false when stopped or failed).</summary>
    public bool Finished { get; private set; }

    public bool KeepWaiting => IsRunning;

    internal RoutineWait Wait { get; set; }

    internal double WaitUntilTime { get; set; }

    internal IYieldCondition? Condition { get; set; }

    internal long LastStepFrame { get; set; } = -1;

    internal IEnumerator Top => m_stack.Peek();

    internal int Depth => m_stack.Count;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Condition = null;
        m_stack.Clear();
        Owner?.Routines.Remove(this);
        m_scheduler.OnStopped(this);
    }

    internal void Push(IEnumerator nested) => m_stack.Push(nested);

    internal void Pop() => m_stack.Pop();

    internal void Finish()
    {
        Finished = true;
        Stop();
    }
}
