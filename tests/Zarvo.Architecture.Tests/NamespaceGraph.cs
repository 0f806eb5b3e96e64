/*
 * Builds a graph of which namespaces in one assembly use which others, and finds the groups that
 * reach each other in a circle. Of walks the assembly's types; Uses lists the types each one
 * touches, with BodyUses reading method bodies, and Flatten breaks composite types into plain
 * ones. NamespaceOf shortens each name to its first two parts before an edge is stored. Cycles
 * then works on that dictionary alone, so it needs no assembly. The layering tests call Of first,
 * pass the result to Cycles and take the stored type pairs as evidence in their failure message.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Zarvo.Architecture.Tests;

/// <summary>
/// Which namespace of an assembly uses which other namespace of the same assembly: through signatures, base types,
/// attributes and the types, fields and methods method bodies name (read from their IL). A namespace counts with
/// the ones under it (Zarvo.Platform.Scenes is Zarvo.Platform): the folders below a subsystem are its own business.
/// </summary>
public static class NamespaceGraph
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a use is charged to
    /// the namespace where it is written.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit value that OpCode.Value returns, so BodyUses must build its key
    /// the same way for two-byte codes.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Each namespace's uses of the assembly's other namespaces, with one type pair that shows each use.</summary>
    public static Dictionary<string, Dictionary<string, string>> Of(Assembly assembly)
    {
        var graph = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            var from = NamespaceOf(type);
            if (from == null)
            {
                continue;
            }

            foreach (var used in Uses(type))
            {
                foreach (var named in Flatten(used))
                {
                    // Framework and other projects' types drop out here, as do types without a
                    // namespace and uses within the same namespace. No node therefore has an edge
                    // to itself.
                    if (named.Assembly != assembly || NamespaceOf(named) is not { } to || to == from)
                    {
                        continue;
                    }

                    // A namespace gets an entry only once it uses another, so one that is merely
                    // used is missing from the keys; readers of the graph must allow for that.
                    if (!graph.TryGetValue(from, out var edges))
                    {
                        graph[from] = edges = new Dictionary<string, string>(StringComparer.Ordinal);
                    }

                    // The first pair found stays as the example for this edge; later uses of the
                    // same namespace change nothing.
                    edges.TryAdd(to, $"{Outer(type).FullName} uses {Outer(named).FullName}");
                }
            }
        }

        return graph;
    }

    /// <summary>The groups of two or more namespaces that reach each other (Tarjan's strongly connected components).</summary>
    public static List<SortedSet<string>> Cycles(Dictionary<string, Dictionary<string, string>> graph)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var cycles = new List<SortedSet<string>>();

        void Visit(string node)
        {
            // Count is read before the node is added, so the first node gets 0, the next 1, and so
            // on.
            index[node] = low[node] = index.Count;
            stack.Push(node);
            onStack.Add(node);
            foreach (var next in graph.TryGetValue(node, out var edges) ? edges.Keys : Enumerable.Empty<string>())
            {
                if (!index.ContainsKey(next))
                {
                    Visit(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next))
                {
                    // Only a node still on the stack can belong to the current group. One already
                    // popped is part of a finished group, and counting it would merge groups that
                    // do not reach each other.
                    low[node] = Math.Min(low[node], index[next]);
                }
            }

            // A lower value means this node reaches one visited earlier, so it stays on the stack
            // for that node to collect. With A using B and B using A, B (index 1) gets low 0 and
            // returns here, then A (index 0) pops both.
            if (low[node] != index[node])
            {
                return;
            }

            var group = new SortedSet<string>(StringComparer.Ordinal);
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            }
            while (member != node);
            // A namespace on no cycle forms a group of one and is dropped.
            if (group.Count > 1)
            {
                cycles.Add(group);
            }
        }

        // Sorted starts keep the order of the result stable from run to run.
        foreach (var node in graph.Keys.Order(StringComparer.Ordinal))
        {
            if (!index.ContainsKey(node))
            {
                Visit(node);
            }
        }

        return cycles;
    }

    private static Type Outer(Type type)
    {
        while (type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }

        return type;
    }

    /// <summary>
    /// Zarvo.Platform.Scenes becomes Zarvo.Platform; a name with one part stays as it is, and the
    /// global namespace gives null.
    /// </summary>
    private static string? NamespaceOf(Type type) =>
        Outer(type).Namespace is { } name ? string.Join('.', name.Split('.').Take(2)) : null;

    /// <summary>
    /// Arrays, references and pointers are unwrapped, type parameters vanish, and a constructed
    /// generic gives its definition plus its arguments. Dictionary&lt;string, Foo[]&gt; yields
    /// Dictionary&lt;,&gt;, string and Foo.
    /// </summary>
    private static IEnumerable<Type> Flatten(Type type)
    {
        if (type.HasElementType)
        {
            foreach (var inner in Flatten(type.GetElementType()!))
            {
                yield return inner;
            }

            yield break;
        }

        if (type.IsGenericParameter)
        {
            yield break;
        }

        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (type.IsConstructedGenericType)
        {
            foreach (var argument in type.GenericTypeArguments.SelectMany(Flatten))
            {
                yield return argument;
            }
        }
    }

    private static IEnumerable<Type> Uses(Type type)
    {
        if (type.BaseType != null)
        {
            yield return type.BaseType;
        }

        foreach (var face in type.GetInterfaces())
        {
            yield return face;
        }

        foreach (var attribute in type.CustomAttributes)
        {
            yield return attribute.AttributeType;
        }

        foreach (var field in type.GetFields(Declared))
        {
            yield return field.FieldType;
        }

        foreach (var property in type.GetProperties(Declared))
        {
            yield return property.PropertyType;
        }

        foreach (var e in type.GetEvents(Declared))
        {
            if (e.EventHandlerType != null)
            {
                yield return e.EventHandlerType;
            }
        }

        // GetMethods leaves constructors out, so they are added here; property and event accessors
        // are already among the methods.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo info)
            {
                yield return info.ReturnType;
            }

            foreach (var parameter in method.GetParameters())
            {
                yield return parameter.ParameterType;
            }

            foreach (var used in BodyUses(method))
            {
                yield return used;
            }
        }
    }

    /// <summary>The types a method body names: in its locals, and in the tokens of its type, field and method operands.</summary>
    private static IEnumerable<Type> BodyUses(MethodBase method)
    {
        var body = method.GetMethodBody();
        // Abstract and extern methods have no IL body.
        if (body == null)
        {
            yield break;
        }

        foreach (var local in body.LocalVariables)
        {
            yield return local.LocalType;
        }

        var il = body.GetILAsByteArray() ?? Array.Empty<byte>();
        // Tokens in generic code can refer to type parameters, which ResolveMember needs these
        // arguments to resolve.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode. For FE 01 the cast gives -511, the same negative
            // short the table holds.
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[at++]);
            }

            var code = OpCodesByValue[value];
            // Operand length in bytes. It must be exact for each kind, or the next read would take
            // operand bytes for an opcode. A switch holds a count and then that many 4-byte
            // targets, so three targets take 16 bytes.
            var size = code.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
                _ => 4,
            };
            if (code.OperandType is OperandType.InlineType or OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok)
            {
                var token = BitConverter.ToInt32(il, at);
                MemberInfo? member = null;
                // The member is kept in a variable and yielded after the try, because C# forbids
                // yield return inside a try block that has a catch.
                try
                {
                    member = method.Module.ResolveMember(token, typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                    // A token resolved outside its generic context: its declaring type is still seen elsewhere.
                }

                switch (member)
                {
                    case Type t:
                        yield return t;
                        break;
                    case FieldInfo f:
                        yield return f.DeclaringType!;
                        yield return f.FieldType;
                        break;
                    case MethodBase m:
                        yield return m.DeclaringType!;
                        if (m is MethodInfo mi)
                        {
                            yield return mi.ReturnType;
                            foreach (var argument in mi.IsGenericMethod ? mi.GetGenericArguments() : Type.EmptyTypes)
                            {
                                yield return argument;
                            }
                        }

                        break;
                }
            }

            // Reached whether or not the token resolved, so the position always lands on the next
            // opcode.
            at += size;
        }
    }
}
