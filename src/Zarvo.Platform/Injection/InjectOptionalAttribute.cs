namespace Zarvo.Platform.Injection;

/// <summary>An <see cref="InjectAttribute"/> that leaves the member alone when nothing is bound.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class InjectOptionalAttribute : InjectAttribute
{
    public InjectOptionalAttribute()
    {
        Optional = true;
    }
}
