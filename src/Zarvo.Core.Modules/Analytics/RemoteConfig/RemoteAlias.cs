namespace Zarvo.Analytics.RemoteConfig;

/// <summary>
/// Other spellings a remote JSON value may use for this member. The member's own JSON name wins when
/// both are present.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RemoteAlias : Attribute
{
    public RemoteAlias(params string[] names)
    {
        Names = names;
    }

    public IReadOnlyList<string> Names { get; }
}
