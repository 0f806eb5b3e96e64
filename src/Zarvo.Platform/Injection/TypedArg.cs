namespace Zarvo.Platform.Injection;

/// <summary>A run-time argument with the type it was declared as, so a null still finds its parameter.</summary>
internal readonly record struct TypedArg(Type Type, object? Value);
