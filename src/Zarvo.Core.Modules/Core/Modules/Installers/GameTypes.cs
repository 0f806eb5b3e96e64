using System.Reflection;

namespace Zarvo.Core.Modules.Installers;

/// <summary>
/// The game's own code libraries, named once at start-up: configurations name installers, validators and waiters
/// by class name, and only classes of these libraries are ever found (the folder's other files are never looked at).
/// </summary>
public sealed class GameTypes
{
    private readonly Assembly[] m_assemblies;

    public GameTypes(params Assembly[] assemblies)
    {
        m_assemblies = assemblies.Distinct().ToArray();
    }

    public IReadOnlyList<Assembly> Assemblies => m_assemblies;

    /// <summary>The concrete class of that simple or full name that is a <paramref name="baseType"/>; null when there is none.</summary>
    public Type? Find(string? name, Type baseType)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        foreach (var assembly in m_assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if ((type.FullName == name || type.Name == name) && !type.IsAbstract && baseType.IsAssignableFrom(type))
                {
                    return type;
                }
            }
        }

        return null;
    }

    /// <summary>Every concrete class of the libraries that is a <paramref name="baseType"/>, in library then declaration order.</summary>
    public IEnumerable<Type> AllOf(Type baseType) =>
        m_assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsClass && !t.IsAbstract && baseType.IsAssignableFrom(t));
}
