namespace Zarvo.Platform.Injection;

/// <summary>
/// Marks what the container fills: a field or property (any visibility), a method called once the
/// fields are set, the constructor to use, or a parameter that needs an identifier or may go unfilled.
/// A field only the container sets may be readonly: it is filled once, right after construction.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Parameter)]
public class InjectAttribute : Attribute
{
    /// <summary>The identifier of the binding to use; null for the plain binding.</summary>
    public object? Id { get; set; }

    /// <summary>When nothing is bound, leave the member as it is instead of failing.</summary>
    public bool Optional { get; set; }
}
