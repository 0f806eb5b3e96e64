namespace Zarvo.Storage;

/// <summary>
/// Types one installer allows to be named by type tag in stored records. Each installer binds the types it owns;
/// the storage's <see cref="StoredTypeBinder"/> allows exactly the union of all of them.
/// </summary>
public sealed class StoredTypes
{
    public StoredTypes(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        Types = types.ToArray();
    }

    public IReadOnlyList<Type> Types { get; }
}
