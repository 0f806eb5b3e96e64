namespace Zarvo.Platform.Injection;

/// <summary>A wiring fault: an unbound contract, an ambiguous constructor, an argument nothing takes, a cycle.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message)
        : base(message)
    {
    }

    public InjectionException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
