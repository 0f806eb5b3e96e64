namespace Zarvo.Platform.Injection;

/// <summary>Makes a new object from 3 run-time arguments; a custom maker behind a bound factory implements it.</summary>
public interface IFactory<in T1, in T2, in T3, out TResult>
{
    TResult Create(T1 arg1, T2 arg2, T3 arg3);
}
