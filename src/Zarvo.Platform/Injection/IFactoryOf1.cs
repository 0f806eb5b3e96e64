namespace Zarvo.Platform.Injection;

/// <summary>Makes a new object from 1 run-time argument; a custom maker behind a bound factory implements it.</summary>
public interface IFactory<in T1, out TResult>
{
    TResult Create(T1 arg1);
}
