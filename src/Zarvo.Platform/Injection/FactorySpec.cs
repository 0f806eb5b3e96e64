/*
 * Carries a factory binding's choices from its builder, which may replace the product or name a
 * custom maker, to the container's build step, which registers the one that applies with this
 * object as its key.
 */
namespace Zarvo.Platform.Injection;

/// <summary>What a bound factory makes: the product type, its run-time argument types and an optional custom maker.</summary>
internal sealed class FactorySpec
{
    public FactorySpec(Type resultType, Type[] argumentTypes)
    {
        ResultType = resultType;
        ProductType = resultType;
        ArgumentTypes = argumentTypes;
    }

    public Type ResultType { get; }

    public Type ProductType { get; set; }

    public Type[] ArgumentTypes { get; }

    public Type? CustomFactoryType { get; set; }

    /// <summary>
    /// Built from the result type, not ProductType, so picking a subtype product leaves it
    /// unchanged: arguments int and string with result Foo give IFactory of int, string, Foo.
    /// </summary>
    public Type FactoryInterface => ArgumentTypes.Length switch
    {
        0 => typeof(IFactory<>).MakeGenericType(ResultType),
        1 => typeof(IFactory<,>).MakeGenericType([.. ArgumentTypes, ResultType]),
        2 => typeof(IFactory<,,>).MakeGenericType([.. ArgumentTypes, ResultType]),
        3 => typeof(IFactory<,,,>).MakeGenericType([.. ArgumentTypes, ResultType]),
        4 => typeof(IFactory<,,,,>).MakeGenericType([.. ArgumentTypes, ResultType]),
        5 => typeof(IFactory<,,,,,>).MakeGenericType([.. ArgumentTypes, ResultType]),
        6 => typeof(IFactory<,,,,,,>).MakeGenericType([.. ArgumentTypes, ResultType]),
        _ => throw new InjectionException("Factories take at most six run-time arguments."),
    };
}
