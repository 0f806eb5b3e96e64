using Zarvo.Core.Waiting;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>The UI of a module: loads its panel when the module loads, shows and hides with it, and finishes the module's load and show.</summary>
public abstract class ModuleUi<TModule> : DependedUi<TModule, Module>
    where TModule : Module
{
    public TModule Module => DependObject;

    protected override void OnInit()
    {
        Subscribe(Module.LoadingAssets, loading =>
        {
            if (loading && !LoadingAssets.CurrentValue)
            {
                LoadAssets();
            }
        }, SubscriptionStage.Inactive);
        Subscribe(Module.IsShowed, FollowShowed, SubscriptionStage.Inactive);
        Module.Dependent = true;
    }

    protected override void OnUILoaded(bool result) => Module.OnAssetsLoaded(result);

    protected override void OnUIShowed() => Module.OnShowed();

    protected override UI.UIPanelData? CreatePanelData() => new ModuleUiPanelData<TModule>(Module);

    private void FollowShowed(bool showed)
    {
        if (showed == IsShowed.CurrentValue)
        {
            return;
        }

        if (showed)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }
}
