namespace Zarvo.Platform.Routines;

/// <summary>Anything a routine can yield to wait on; it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IYieldCondition
{
    bool KeepWaiting { get; }
}
