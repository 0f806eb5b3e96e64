namespace Zarvo.Platform.Injection;

/// <summary>
/// A factory bound with <see cref="DiContainer.BindFactory{TResult, TFactory}"/>: each call makes a new product in the
/// container that bound it.
/// Derive a nested <c>Factory</c> class from it per product.
/// </summary>
public class PlaceholderFactory<TResult> : PlaceholderFactoryBase, IFactory<TResult>
{
    public virtual TResult Create() => (TResult)CreateWith()!;
}
