namespace Zarvo.Core.UI;

/// <summary>Marks a static class whose public string constants are panel ids, so ids can be named in logs.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetPathProviderAttribute : Attribute
{
}
