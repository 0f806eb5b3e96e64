namespace Zarvo.Storage;

/// <summary>
/// A key the model's record was stored under by an earlier version. Loading moves a text found there to the
/// model's own key first, so a player's file keeps its record when a model is renamed.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class FormerSaveKeyAttribute : Attribute
{
    public FormerSaveKeyAttribute(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
    }

    public string Key { get; }
}
