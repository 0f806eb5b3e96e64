namespace Zarvo.Platform.Injection;

/// <summary>Makes a new object from 2 run-time arguments; a custom maker behind a bound factory implements it.</summary>
public interface IFactory<in T1, in T2, out TResult>
{
    TResult Create(T1 arg1, T2 arg2);
}
