using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Autofac;
using Autofac.Builder;
using Autofac.Core;
using Autofac.Core.Activators.Reflection;

namespace Zarvo.Platform.Injection;

/// <summary>
/// How the container's rules plug into Autofac's reflection activator: which constructor it calls, what each
/// parameter gets, and the activation hook that fills [Inject] members.
/// </summary>
internal static class AutofacWiring
{
    /// <summary>A type made by Autofac under the container's rules; the caller adds services and a lifetime.</summary>
    public static IRegistrationBuilder<object, ConcreteReflectionActivatorData, SingleRegistrationStyle> Reflect(ContainerBuilder builder, Type type) =>
        builder.RegisterType(type)
            .FindConstructorsWith(ConstructorChoice.Instance)
            .WithParameter(SiteParameter.Instance)
            .OnActivating(e => MemberInjector.Fill(e.Instance!, e.Context, RunTimeArguments.In(e.Parameters)));

    /// <summary>What a constructor parameter asks for, read once per parameter.</summary>
    public static InjectionSite SiteOf(ParameterInfo pi) =>
        Sites.GetOrAdd(pi, static p => InjectionSite.ForParameter(p, TypeNames.Of(p.Member.DeclaringType!)));

    private static readonly ConcurrentDictionary<ParameterInfo, InjectionSite> Sites = new();

    /// <summary>
    /// Hands Autofac the one constructor the container uses: the one marked [Inject], else the public one with the
    /// most parameters (non-public ones only when there is no public one); a tie is an error.
    /// </summary>
    private sealed class ConstructorChoice : IConstructorFinder
    {
        public static readonly ConstructorChoice Instance = new();

        public ConstructorInfo[] FindConstructors(Type targetType) => [InjectionInfo.Of(targetType).Constructor];
    }

    /// <summary>
    /// Supplies every constructor parameter the run-time arguments did not: by identifier, optional, list of every
    /// binding, or the parameter's default, with the container's messages when nothing is bound.
    /// </summary>
    private sealed class SiteParameter : Parameter
    {
        public static readonly SiteParameter Instance = new();

        public override bool CanSupplyValue(ParameterInfo pi, IComponentContext context, [NotNullWhen(true)] out Func<object?>? valueProvider)
        {
            var site = SiteOf(pi);
            valueProvider = () => MemberInjector.ResolveParameter(site, context);
            return true;
        }
    }
}

/// <summary>
/// A creation's run-time arguments as one Autofac parameter: each goes to the first constructor parameter, then
/// injected member, whose type it fits; one nothing takes is an error.
/// </summary>
internal sealed class RunTimeArguments : Parameter
{
    public RunTimeArguments(ArgumentSet args)
    {
        Args = args;
    }

    public ArgumentSet Args { get; }

    public static ArgumentSet In(IEnumerable<Parameter> parameters)
    {
        foreach (var p in parameters)
        {
            if (p is RunTimeArguments r)
            {
                return r.Args;
            }
        }

        return ArgumentSet.Empty;
    }

    public override bool CanSupplyValue(ParameterInfo pi, IComponentContext context, [NotNullWhen(true)] out Func<object?>? valueProvider)
    {
        var type = pi.ParameterType;
        if (Args.Count == 0 || AutofacWiring.SiteOf(pi).Id != null || !Args.Fits(type))
        {
            valueProvider = null;
            return false;
        }

        valueProvider = () => Args.TryTake(type, out var value) ? value : null;
        return true;
    }
}
