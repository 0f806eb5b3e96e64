/*
 * Works out by reflection which fields, properties and methods of a type carry the inject
 * attribute and which constructor creates it. Lookups enter through Of, which returns the cached
 * entry or builds one by walking the inheritance chain. The choice of constructor waits until
 * Constructor or ConstructorParameters is first read, so an abstract type or one with ambiguous
 * constructors can still be described for filling existing objects.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zarvo.Platform.Injection;

/// <summary>What the container fills on one type, found once by reflection and cached.</summary>
internal sealed class InjectionInfo
{
    /// <summary>
    /// DeclaredOnly makes each level of the chain report just its own members: private base members
    /// are found, and inherited ones are not listed twice.
    /// </summary>
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, InjectionInfo> Cache = new();

    /// <summary>
    /// Lazy also keeps a fault thrown by FindConstructor, so each later read throws the same
    /// exception again.
    /// </summary>
    private readonly Lazy<(ConstructorInfo Constructor, InjectionSite[] Parameters)> m_constructor;

    private InjectionInfo(Type type)
    {
        Type = type;
        var members = new List<(MemberInfo Member, InjectionSite Site)>();
        var methods = new List<(MethodInfo Method, InjectionSite[] Parameters)>();
        var seenMethods = new HashSet<MethodInfo>();

        // Base classes first, so a derived class's members may rely on what its base received.
        var chain = new List<Type>();
        // Collects from the derived type upwards, leaving out object: for C deriving from B
        // deriving from A this gives C, B, A, which the reversal turns into A, B, C.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        foreach (var t in chain)
        {
            var owner = TypeNames.Of(t);
            foreach (var f in t.GetFields(DeclaredInstance))
            {
                var attr = f.GetCustomAttribute<InjectAttribute>();
                if (attr != null)
                {
                    members.Add((f, new InjectionSite(f.FieldType, attr.Id, attr.Optional, false, null, $"{owner}.{f.Name}")));
                }
            }

            foreach (var p in t.GetProperties(DeclaredInstance))
            {
                var attr = p.GetCustomAttribute<InjectAttribute>();
                if (attr == null)
                {
                    continue;
                }

                if (p.SetMethod == null)
                {
                    throw new InjectionException($"{owner}.{p.Name} is marked for injection but has no setter.");
                }

                members.Add((p, new InjectionSite(p.PropertyType, attr.Id, attr.Optional, false, null, $"{owner}.{p.Name}")));
            }

            foreach (var m in t.GetMethods(DeclaredInstance))
            {
                // Looking through inheritance means an override without the attribute still counts
                // when the method it overrides is marked.
                if (m.GetCustomAttribute<InjectAttribute>(inherit: true) == null)
                {
                    continue;
                }

                // An override of an injected method is the same call; invoking it twice would run it twice.
                if (!seenMethods.Add(m.GetBaseDefinition()))
                {
                    continue;
                }

                var name = $"{owner}.{m.Name}";
                // The entry kept is the marked declaration nearest the root, so its parameters
                // supply the sites and it holds the base's place in the order; a reflective call
                // on it still dispatches to the most derived override.
                methods.Add((m, m.GetParameters().Select(p => InjectionSite.ForParameter(p, name)).ToArray()));
            }
        }

        Members = members.ToArray();
        Methods = methods.ToArray();
        m_constructor = new Lazy<(ConstructorInfo, InjectionSite[])>(FindConstructor);
    }

    public Type Type { get; }

    public (MemberInfo Member, InjectionSite Site)[] Members { get; }

    public (MethodInfo Method, InjectionSite[] Parameters)[] Methods { get; }

    public ConstructorInfo Constructor => m_constructor.Value.Constructor;

    public InjectionSite[] ConstructorParameters => m_constructor.Value.Parameters;

    /// <summary>
    /// Concurrent first lookups may each build an entry, but one is stored and returned to all. A
    /// constructor that throws stores nothing, so the next lookup tries again.
    /// </summary>
    public static InjectionInfo Of(Type type) => Cache.GetOrAdd(type, t => new InjectionInfo(t));

    private (ConstructorInfo, InjectionSite[]) FindConstructor()
    {
        if (Type.IsAbstract || Type.IsInterface)
        {
            throw new InjectionException($"{TypeNames.Of(Type)} is abstract: bind it to a concrete type, an instance or a method.");
        }

        var all = Type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var marked = all.Where(c => c.GetCustomAttribute<InjectAttribute>() != null).ToArray();
        ConstructorInfo chosen;
        if (marked.Length > 1)
        {
            throw new InjectionException($"{TypeNames.Of(Type)} marks more than one constructor for injection.");
        }

        // A marked constructor wins whatever its visibility or parameter count.
        if (marked.Length == 1)
        {
            chosen = marked[0];
        }
        else
        {
            var candidates = all.Where(c => c.IsPublic).ToArray();
            if (candidates.Length == 0)
            {
                // Non-public constructors are considered only when no public one exists.
                candidates = all;
            }

            if (candidates.Length == 0)
            {
                throw new InjectionException($"{TypeNames.Of(Type)} has no constructor the container can call.");
            }

            // The widest candidate wins and a tie is refused: parameter counts 0 and 2 select the
            // second, while 1, 3 and 3 throw.
            var most = candidates.Max(c => c.GetParameters().Length);
            var widest = candidates.Where(c => c.GetParameters().Length == most).ToArray();
            if (widest.Length > 1)
            {
                throw new InjectionException($"{TypeNames.Of(Type)} has several constructors with {most} parameters; mark the one to use with [Inject].");
            }

            chosen = widest[0];
        }

        var owner = TypeNames.Of(Type);
        return (chosen, chosen.GetParameters().Select(p => InjectionSite.ForParameter(p, owner)).ToArray());
    }
}
