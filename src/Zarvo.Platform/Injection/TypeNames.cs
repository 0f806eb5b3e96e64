/*
 * Builds the type wording of injection errors: Contract appends the id, if any, to the name from
 * Of, which recurses through generic arguments.
 */
using System.Text;

namespace Zarvo.Platform.Injection;

/// <summary>Readable type names for error messages: "Zarvo.Ads.IAds", "PlaceholderFactory&lt;Int32, Foo&gt;".</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (!type.IsGenericType)
        {
            // FullName is null for an open type parameter, for example; reflection's '+' before
            // nested types becomes a dot.
            return (type.FullName ?? type.Name).Replace('+', '.');
        }

        var sb = new StringBuilder();
        var name = type.GetGenericTypeDefinition().FullName ?? type.Name;
        // Reflection ends List's name with `1, so the arity is cut before the arguments are
        // written.
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        sb.Append((tick < 0 ? name : name[..tick]).Replace('+', '.'));
        sb.Append('<');
        var args = type.GetGenericArguments();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(Of(args[i]));
        }

        sb.Append('>');
        return sb.ToString();
    }

    public static string Contract(Type type, object? id) => id == null ? Of(type) : $"{Of(type)} with id \"{id}\"";
}
