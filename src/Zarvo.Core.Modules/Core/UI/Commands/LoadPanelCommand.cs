using Zarvo.Core.Assets;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.UI.Commands;

/// <summary>Loads a panel's template by its id without making an instance; the template stays loaded.</summary>
public sealed class LoadPanelCommand : PanelCommand
{
    private readonly AssetsProvider m_assets;

    public LoadPanelCommand(string panelId, AssetsProvider assets, Engine engine)
        : base(panelId, engine)
    {
        m_assets = assets;
    }

    protected override void Start()
    {
        var load = m_assets.LoadByGuid<ObjectTemplate>(PanelId);
        load.Completed += OnLoaded;
    }

    private void OnLoaded(AsyncOperation load)
    {
        // Templates stay loaded after their handle is given back, so nothing is held for ever.
        m_assets.Release(load);
        Complete(load.Succeeded && !Canceled);
    }

    public sealed class Factory : PlaceholderFactory<string, LoadPanelCommand>;
}
