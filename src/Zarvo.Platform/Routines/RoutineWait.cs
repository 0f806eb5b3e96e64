/*
 * Tells RoutineScheduler which pass or clock resumes a parked routine.
 */
namespace Zarvo.Platform.Routines;

internal enum RoutineWait
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    FixedStep,
    Condition,
}
