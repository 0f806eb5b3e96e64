namespace Zarvo.Platform.Injection;

internal enum ProviderKind
{
    Type,
    Instance,
    Method,
    Factory,
}

internal enum BindingScope
{
    Transient,

    /// <summary>One instance per concrete type and container, shared by every binding that asks for it.</summary>
    Single,

    /// <summary>One instance for this binding.</summary>
    Cached,
}

/// <summary>One recorded binding; it becomes Autofac registrations when the container's installation finishes.</summary>
internal sealed class Binding
{
    public Binding(DiContainer owner, int index, IEnumerable<Type> contracts)
    {
        Owner = owner;
        Index = index;
        Contracts = contracts.Distinct().ToList();
    }

    public DiContainer Owner { get; }

    /// <summary>Order of binding within the container; ties of initialisation order keep it.</summary>
    public int Index { get; }

    public List<Type> Contracts { get; }

    public object? Id { get; set; }

    public ProviderKind Kind { get; set; } = ProviderKind.Type;

    /// <summary>The type to create for type and factory bindings; null means the single contract itself.</summary>
    public Type? ConcreteType { get; set; }

    public object? Instance { get; set; }

    public Func<DiContainer, object?>? Method { get; set; }

    public FactorySpec? Factory { get; set; }

    public BindingScope Scope { get; set; } = BindingScope.Transient;

    public bool NonLazy { get; set; }

    public int InitOrder { get; set; }

    public bool IsShared => Kind == ProviderKind.Instance || Kind == ProviderKind.Factory || Scope != BindingScope.Transient;

    /// <summary>The Autofac key of the object itself, before any decorator.</summary>
    public object RawKey { get; set; } = new();

    public Type CreatedType => ConcreteType ?? (Contracts.Count == 1 ? Contracts[0] : throw new InjectionException(
        $"A binding of {string.Join(", ", Contracts.Select(TypeNames.Of))} needs a concrete type, an instance or a method."));

    public string Describe() => string.Join(", ", Contracts.Select(c => TypeNames.Contract(c, Id)));
}
