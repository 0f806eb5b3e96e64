using System.Reflection;
using System.Runtime.ExceptionServices;
using Autofac;

namespace Zarvo.Platform.Injection;

/// <summary>
/// The container's own injection rules, run from Autofac's activation hook and for existing objects: [Inject]
/// fields and properties (any visibility, readonly fields too), then [Inject] methods, base classes first; by
/// identifier; optional; lists of every binding; run-time arguments by type.
/// </summary>
internal static class MemberInjector
{
    public static void Fill(object instance, IComponentContext context, ArgumentSet args)
    {
        var info = InjectionInfo.Of(instance.GetType());
        foreach (var (member, site) in info.Members)
        {
            if (!TryResolve(site, context, args, out var value))
            {
                continue;
            }

            if (member is FieldInfo f)
            {
                f.SetValue(instance, value);
            }
            else
            {
                ((PropertyInfo)member).SetValue(instance, value);
            }
        }

        foreach (var (method, sites) in info.Methods)
        {
            var values = new object?[sites.Length];
            for (var i = 0; i < sites.Length; i++)
            {
                values[i] = ResolveParameter(sites[i], context, args);
            }

            try
            {
                method.Invoke(instance, values);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }

        args.EnsureAllTaken(instance.GetType());
    }

    public static object? ResolveParameter(InjectionSite site, IComponentContext context, ArgumentSet? args = null)
    {
        if (TryResolve(site, context, args ?? ArgumentSet.Empty, out var value))
        {
            return value;
        }

        if (site.HasDefault)
        {
            return site.DefaultValue;
        }

        return site.Type.IsValueType ? Activator.CreateInstance(site.Type) : null;
    }

    /// <summary>False only for an optional site with nothing bound; a required one that is missing throws.</summary>
    private static bool TryResolve(InjectionSite site, IComponentContext context, ArgumentSet args, out object? value)
    {
        if (site.Id == null && args.TryTake(site.Type, out value))
        {
            return true;
        }

        if (site.CollectionElement != null && TryResolveCollection(site, context, out value))
        {
            return true;
        }

        var found = site.Id == null ? context.TryResolve(site.Type, out value) : context.TryResolveKeyed(site.Id, site.Type, out value);
        if (found)
        {
            return true;
        }

        if (site.Optional || site.HasDefault)
        {
            value = null;
            return false;
        }

        throw new InjectionException($"Nothing is bound to {TypeNames.Contract(site.Type, site.Id)} in this container or its parents (needed by {site.Name}).");
    }

    /// <summary>Autofac's implicit collections, with two rules of ours: a concrete List is filled too, and a required list may not be empty.</summary>
    private static bool TryResolveCollection(InjectionSite site, IComponentContext context, out object? value)
    {
        var element = site.CollectionElement!;
        var enumerable = typeof(IEnumerable<>).MakeGenericType(element);
        var all = (Array)(site.Id == null ? context.Resolve(enumerable) : context.ResolveKeyed(site.Id, enumerable));
        if (all.Length == 0)
        {
            // A list bound as itself (List<T> is no implicit collection of the element) is handed as it is.
            if (site.Type.IsClass && !site.Type.IsArray && (site.Id == null ? context.IsRegistered(site.Type) : context.IsRegisteredWithKey(site.Id, site.Type)))
            {
                value = null;
                return false;
            }

            if (!site.Optional && !site.HasDefault)
            {
                throw new InjectionException($"Nothing is bound to {TypeNames.Contract(element, site.Id)} in this container or its parents (needed by {site.Name}, a list that must not be empty).");
            }
        }

        if (site.Type.IsArray)
        {
            value = all;
            return true;
        }

        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), all.Length)!;
        foreach (var item in all)
        {
            list.Add(item);
        }

        value = list;
        return true;
    }
}
