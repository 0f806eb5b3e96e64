using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Zarvo.Storage;

/// <summary>
/// Resolves "$type" tags against a fixed allowlist. A stored text is outside data: a tag must never be
/// able to make the reader create an arbitrary type, so any tag not on the list fails the read. The installer
/// that binds a stored model gives the list.
/// </summary>
public sealed class StoredTypeBinder : ISerializationBinder
{
    private readonly Dictionary<(string Assembly, string Type), Type> m_byTag = new();
    private readonly HashSet<Type> m_allowed = new();

    public StoredTypeBinder(IEnumerable<Type> allowed)
    {
        foreach (var type in allowed)
        {
            m_allowed.Add(type);
            m_byTag[(AssemblyName(type), type.FullName!)] = type;
        }
    }

    public IReadOnlyCollection<Type> Allowed => m_allowed;

    public Type BindToType(string? assemblyName, string typeName)
    {
        if (assemblyName != null && m_byTag.TryGetValue((assemblyName, typeName), out var type))
        {
            return type;
        }

        throw new JsonSerializationException($"Type tag '{typeName}, {assemblyName}' names no storable type.");
    }

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        // Refusing here fails the save instead of writing a text that could never be read back.
        if (!m_allowed.Contains(serializedType))
        {
            throw new JsonSerializationException($"Type {serializedType.FullName} may not be stored with a type tag.");
        }

        assemblyName = AssemblyName(serializedType);
        typeName = serializedType.FullName;
    }

    private static string AssemblyName(Type type) => type.Assembly.GetName().Name!;
}
