/*
 * Describes one injection point as fixed data, read by MemberInjector when it chooses a value.
 * ForParameter builds a site from reflection and any InjectAttribute, and the constructor derives
 * the collection element from the type. A missing value throws only when the site is neither
 * optional nor defaulted.
 */
using System.Reflection;

namespace Zarvo.Platform.Injection;

/// <summary>One place the container fills: a constructor or method parameter, a field or a property.</summary>
internal sealed class InjectionSite
{
    public InjectionSite(Type type, object? id, bool optional, bool hasDefault, object? defaultValue, string name)
    {
        Type = type;
        Id = id;
        Optional = optional;
        HasDefault = hasDefault;
        DefaultValue = defaultValue;
        Name = name;
        CollectionElement = CollectionElementOf(type);
    }

    public Type Type { get; }

    public object? Id { get; }

    public bool Optional { get; }

    public bool HasDefault { get; }

    public object? DefaultValue { get; }

    /// <summary>"Owner.member" for messages.</summary>
    public string Name { get; }

    /// <summary>Set for list-like sites, which receive every binding of the element type.</summary>
    public Type? CollectionElement { get; }

    public static InjectionSite ForParameter(ParameterInfo p, string owner)
    {
        var attr = p.GetCustomAttribute<InjectAttribute>();
        // A missing attribute means no id and a required site. The default is read only if
        // declared, because reflection otherwise returns a marker object rather than null.
        return new InjectionSite(p.ParameterType, attr?.Id, attr?.Optional ?? false, p.HasDefaultValue, p.HasDefaultValue ? p.DefaultValue : null, $"{owner}({p.Name})");
    }

    private static Type? CollectionElementOf(Type type)
    {
        // Multi-dimensional arrays fall through and count as single values.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return type.GetElementType();
        }

        if (!type.IsGenericType)
        {
            return null;
        }

        var def = type.GetGenericTypeDefinition();
        // Exact definitions only, all assignable from the List that MemberInjector builds:
        // IList<Foo> gives Foo, while HashSet<Foo> gives null.
        if (def == typeof(List<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>)
            || def == typeof(IList<>) || def == typeof(ICollection<>))
        {
            return type.GetGenericArguments()[0];
        }

        return null;
    }
}
