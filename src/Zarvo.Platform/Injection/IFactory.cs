namespace Zarvo.Platform.Injection;

/// <summary>Makes a new object; a custom maker behind a bound factory implements it.</summary>
public interface IFactory<out TResult>
{
    TResult Create();
}
