using Zarvo.Core.Waiting;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>The UI of a view: shows and hides with the module; it neither makes the module wait nor follows loading.</summary>
public abstract class ViewUi<TView, TModule> : DependedUi<TView, ModuleViewBase>
    where TView : ModuleView<TModule>
    where TModule : Module
{
    public TView View => DependObject;

    public TModule Module => View.Module;

    protected override void OnInit() => Subscribe(Module.IsShowed, showed =>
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
    }, SubscriptionStage.Inactive);
}
