namespace Zarvo.Platform.Injection;

/// <summary>One declared decorator of a contract.</summary>
internal sealed record Decorator(Type Contract, DiContainer Owner, Type? DecoratorType, Func<object, DiContainer, object>? Wrap);
