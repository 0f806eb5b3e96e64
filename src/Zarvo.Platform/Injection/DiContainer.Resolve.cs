using System.Runtime.ExceptionServices;
using Autofac;
using Autofac.Core;

namespace Zarvo.Platform.Injection;

public sealed partial class DiContainer
{
    private static readonly object InstantiateKey = new();

    private ILifetimeScope Scope
    {
        get
        {
            EnsureInstalled();
            return m_scope!;
        }
    }

    /// <summary>The object bound last to the contract here or in a parent; an unbound contract throws naming it.</summary>
    public T Resolve<T>() => (T)Resolve(typeof(T));

    public object Resolve(Type contract)
    {
        var scope = Scope;
        return Guard(
            () => scope.TryResolve(contract, out var o) ? o : throw Unbound(contract, null),
            TypeNames.Of(contract));
    }

    public T ResolveId<T>(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var scope = Scope;
        return (T)Guard(
            () => scope.TryResolveKeyed(id, typeof(T), out var o) ? o : throw Unbound(typeof(T), id),
            TypeNames.Contract(typeof(T), id));
    }

    public bool TryResolve<T>(out T value)
    {
        var scope = Scope;
        object? found = null;
        var ok = Guard(() => scope.TryResolve(typeof(T), out found), TypeNames.Of(typeof(T)));
        value = ok ? (T)found! : default!;
        return ok;
    }

    /// <summary>Every binding of the contract, parents' first, each in binding order.</summary>
    public List<T> ResolveAll<T>()
    {
        var scope = Scope;
        return Guard(() => scope.Resolve<IEnumerable<T>>().ToList(), TypeNames.Of(typeof(T)));
    }

    /// <summary>Fills the injected fields, properties and methods of an existing object.</summary>
    public void Inject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var scope = Scope;
        Guard(() => MemberInjector.Fill(instance, scope, ArgumentSet.Empty), TypeNames.Of(instance.GetType()));
    }

    /// <summary>Creates a new <typeparamref name="T"/> (not bound, not tracked) with these arguments taken by type.</summary>
    public T Instantiate<T>(params object[] args) => (T)Instantiate(typeof(T), args);

    public object Instantiate(Type type, params object[] args)
    {
        var scope = Scope;
        var typed = args.Select(a => new TypedArg(a?.GetType() ?? throw new ArgumentException("A null argument has no type to match; use a factory for it.", nameof(args)), a)).ToArray();
        return Guard(
            () =>
            {
                // Made by Autofac under the container's rules in a scope of its own, which neither keeps nor disposes it.
                using var once = scope.BeginLifetimeScope(b => AutofacWiring.Reflect(b, type).Keyed(InstantiateKey, type).ExternallyOwned());
                return once.ResolveKeyed(InstantiateKey, type, new RunTimeArguments(new ArgumentSet(typed)));
            },
            TypeNames.Of(type));
    }

    private static InjectionException Unbound(Type contract, object? id) =>
        new($"Nothing is bound to {TypeNames.Contract(contract, id)} in this container or its parents.");

    private static void Guard(Action action, string what) => Guard(() =>
    {
        action();
        return 0;
    }, what);

    /// <summary>Autofac wraps every fault of a nested activation; the caller wants the fault itself.</summary>
    private static T Guard<T>(Func<T> action, string what)
    {
        try
        {
            return action();
        }
        catch (DependencyResolutionException e)
        {
            Exception inner = e;
            while (inner is DependencyResolutionException && inner.InnerException != null)
            {
                inner = inner.InnerException;
            }

            if (inner is DependencyResolutionException)
            {
                throw new InjectionException($"Could not resolve {what}: {inner.Message}", e);
            }

            ExceptionDispatchInfo.Capture(inner).Throw();
            throw;
        }
    }
}
