namespace Zarvo.Platform.Injection;

/// <summary>
/// A factory bound with <see cref="DiContainer.BindFactory{T1, T2, TResult, TFactory}"/>: each call makes a new product in the
/// container that bound it, the arguments going to the constructor parameters or injected members of their types.
/// Derive a nested <c>Factory</c> class from it per product.
/// </summary>
public class PlaceholderFactory<T1, T2, TResult> : PlaceholderFactoryBase, IFactory<T1, T2, TResult>
{
    public virtual TResult Create(T1 arg1, T2 arg2) => (TResult)CreateWith(new TypedArg(typeof(T1), arg1), new TypedArg(typeof(T2), arg2))!;
}
