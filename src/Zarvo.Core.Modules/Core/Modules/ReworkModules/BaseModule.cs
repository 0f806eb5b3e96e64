using R3;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Signals;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>
/// Shared life cycle of a module, its view and its UI: initialise (by the container, once injected), load assets,
/// show, hide, de-initialise (on destroy). A module is named by its class's simple name.
/// </summary>
public abstract partial class BaseModule : Component
{
    private readonly ReactiveProperty<bool> m_loadingAssets = new(false);
    private readonly ReactiveProperty<bool> m_isShowed = new(false);
    private Action<bool, BaseModule>? m_loadCallback;
    private Action? m_showCallback;

    [Inject(Optional = true)]
    private readonly SignalBus? m_signalBus = null;

    public string TypeName => GetType().Name;

    public SubscriptionStage CurrentSubscriptionStage { get; private set; }

    public AbstractArgs? BaseArgs { get; private set; }

    /// <summary>Becomes true when assets are first requested; never goes back.</summary>
    public ReadOnlyReactiveProperty<bool> LoadingAssets => m_loadingAssets;

    public ReadOnlyReactiveProperty<bool> IsShowed => m_isShowed;

    public SubscribersContainer SubscribersContainer { get; } = new();

    /// <summary>The module's container, set when the component's bindings are installed.</summary>
    public DiContainer? Container { get; private set; }

    protected SignalBus? SignalBus => m_signalBus;

    /// <summary>The contract type of the component's family: <see cref="Module"/>, <see cref="ModuleViewBase"/> or <see cref="DependedUiBase"/>.</summary>
    public abstract Type BaseClass { get; }

    /// <summary>Called by the container once the members are injected.</summary>
    public void Init()
    {
        CurrentSubscriptionStage = SubscriptionStage.Inactive;
        OnInit();
    }

    public void LoadAssets(AbstractArgs? args = null, Action<bool, BaseModule>? callback = null)
    {
        m_loadCallback = callback;
        BaseArgs = args ?? CreateDefaultArgs();
        m_loadingAssets.Value = true;
        OnLoadAssets();
    }

    public void OnAssetsLoaded(bool result) => m_loadCallback?.Invoke(result, this);

    public void Show(Action? showCallback = null)
    {
        m_showCallback = showCallback;
        CurrentSubscriptionStage = SubscriptionStage.Show;
        OnShow();
        m_isShowed.Value = true;
    }

    public void OnShowed() => m_showCallback?.Invoke();

    public void Hide()
    {
        m_isShowed.Value = false;
        SubscribersContainer.FreeSubscribers(SubscriptionStage.Show);
        OnHide();
        BaseArgs = null;
        CurrentSubscriptionStage = SubscriptionStage.Inactive;
    }

    public void Subscribe<T>(Observable<T> reactProp, Action<T> callback) => SubscribersContainer.Subscribe(reactProp, callback, CurrentSubscriptionStage);

    public void Subscribe<T>(Observable<T> reactProp, Action<T> callback, object subscriptionKey) => SubscribersContainer.Subscribe(reactProp, callback, subscriptionKey);

    public void FreeSubscribers() => SubscribersContainer.FreeSubscribers(CurrentSubscriptionStage);

    public void FreeSubscribers(object subscriptionKey) => SubscribersContainer.FreeSubscribers(subscriptionKey);

    /// <summary>Registers this component in its module's container under its family contract, its name and its own classes.</summary>
    public void InstallBindings(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        Container = container;
        var baseClass = BaseClass;
        OnBindingBase(container.Bind(baseClass).FromInstance(this));
        if (GetType() == baseClass)
        {
            var interfaces = baseClass.GetInterfaces();
            if (interfaces.Length > 0)
            {
                OnBindingBaseInterfaces(container.Bind(interfaces).FromInstance(this));
            }

            return;
        }

        OnBindingBaseWithId(container.Bind(baseClass).FromInstance(this).WithId(TypeName));
        for (var type = GetType(); type != null && type != baseClass; type = type.BaseType)
        {
            if (type == GetType())
            {
                OnBindingInherited(container.Bind([type, .. type.GetInterfaces()]).FromInstance(this));
            }
            else if (!type.IsAbstract)
            {
                OnBindingInherited(container.Bind(type).FromInstance(this));
            }
        }
    }

    protected virtual void OnInit()
    {
    }

    protected virtual void OnDeInit()
    {
    }

    protected virtual AbstractArgs? CreateDefaultArgs() => null;

    protected virtual void OnLoadAssets()
    {
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    protected virtual void OnBindingBase(BindingBuilder<object> binding) => OnAnyBindingBase(binding);

    protected virtual void OnBindingBaseInterfaces(BindingBuilder<object> binding) => OnAnyBindingBase(binding);

    protected virtual void OnBindingBaseWithId(BindingBuilder<object> binding) => OnAnyBindingBase(binding);

    protected virtual void OnAnyBindingBase(BindingBuilder<object> binding)
    {
    }

    protected virtual void OnBindingInherited(BindingBuilder<object> binding)
    {
    }

    protected override void OnDestroy()
    {
        OnDeInit();
        SubscribersContainer.FreeSubscribers(SubscriptionStage.Inactive);
        CurrentSubscriptionStage = SubscriptionStage.None;
    }

    /// <summary>Calls the show callback of the pending show (for subclasses that finish showing themselves).</summary>
    protected void InvokeShowCallback() => m_showCallback?.Invoke();
}
