using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Assets;

/// <summary>
/// A reference to a catalogued object template whose root carries a <typeparamref name="TComponent"/>.
/// One load per reference is kept (<see cref="OperationHandle"/>) so every later caller shares it.
/// </summary>
public class ComponentReference<TComponent>
    where TComponent : class
{
    public ComponentReference(string? assetGuid)
    {
        AssetGuid = assetGuid ?? string.Empty;
    }

    public string AssetGuid { get; }

    /// <summary>The load started through this reference, if any.</summary>
    public AsyncOperation<ObjectTemplate>? OperationHandle { get; private set; }

    public bool RuntimeKeyIsValid() => AssetCatalogue.IsGuid(AssetGuid);

    public static bool ValidateAsset(object? obj) => obj is ObjectTemplate template && template.Carries<TComponent>();

    public static bool ValidateAsset(string path) => false;

    /// <summary>Loads the template; a template whose root does not carry the component fails.</summary>
    public AsyncOperation<ObjectTemplate> LoadAssetAsync(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var op = new AsyncOperation<ObjectTemplate>();
        var load = loader.LoadAsync<ObjectTemplate>(AssetGuid);
        OperationHandle = op;
        load.Completed += _ =>
        {
            if (!load.Succeeded)
            {
                OperationHandle = null;
                op.Fail(load.Error!);
                return;
            }

            if (!ValidateAsset(load.Result))
            {
                loader.Release(load);
                OperationHandle = null;
                op.Fail($"Asset {AssetGuid} is not a template carrying {typeof(TComponent).Name}.");
                return;
            }

            m_load = load;
            op.Succeed(load.Result!);
        };
        return op;
    }

    /// <summary>Gives the template load back to the loader.</summary>
    public void ReleaseAsset(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (m_load != null)
        {
            loader.Release(m_load);
            m_load = null;
        }

        OperationHandle = null;
    }

    /// <summary>Makes an instance of the referenced template; give it back with <see cref="ReleaseInstance"/>.</summary>
    public AsyncOperation<SceneObject> InstantiateAsync(AssetLoader loader, SceneObject? parent = null, IObjectInjector? injector = null)
    {
        ArgumentNullException.ThrowIfNull(loader);
        return loader.InstantiateAsync(AssetGuid, parent, injector);
    }

    /// <summary>
    /// Releases the instance behind a handle (its object, if there is one, is destroyed) and then the handle itself.
    /// A handle with no instance behind it is only released.
    /// </summary>
    public void ReleaseInstance(AssetLoader loader, AsyncOperation op)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(op);
        var instance = op switch
        {
            AsyncOperation<SceneObject> { Succeeded: true } made => made.Result,
            AsyncOperation<TComponent> { Succeeded: true, Result: Component { IsDestroyed: false } component } => component.SceneObject,
            _ => null,
        };

        // The loader's instance release also gives back the template load the instance was made from.
        if (instance != null && loader.ReleaseInstance(instance))
        {
            return;
        }

        if (ReferenceEquals(op, OperationHandle))
        {
            ReleaseAsset(loader);
            return;
        }

        if (op.IsDone && op.Succeeded)
        {
            loader.Release(op);
        }
    }

    public override string ToString() => AssetGuid;

    private AsyncOperation<ObjectTemplate>? m_load;
}
