namespace Zarvo.Platform.Injection;

/// <summary>Makes a new object from 6 run-time arguments; a custom maker behind a bound factory implements it.</summary>
public interface IFactory<in T1, in T2, in T3, in T4, in T5, in T6, out TResult>
{
    TResult Create(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6);
}
