/*
 * Loading and showing run in stages: Start requests the template, OnLoaded builds the instance and
 * shows it, and the Check routine then polls the panel until it is shown, destroyed or cancelled.
 * Cancel only sets a flag and reports failure, so each later stage tests Canceled itself and does
 * its own cleanup. Panel and Layer are filled in by OnLoaded, and Discard relies on them to undo
 * its work.
 */
using System.Collections;
using Zarvo.Core.Assets;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.UI.Commands;

/// <summary>
/// Loads a panel's template, makes an instance in the layer of its order, initialises and shows it, and completes
/// once the panel reports <see cref="UIPanel.PanelState.Show"/>. Cancelled while loading, no instance is made;
/// cancelled after that, the instance is released (subscriptions, tweens) and destroyed on the next check,
/// without deinitialising it or raising a hide signal. The command reports its failure once, at the cancel.
/// </summary>
public sealed class ShowPanelCommand : PanelCommand
{
    private readonly Camera? m_uiCamera;
    private readonly UIPanelData? m_data;
    private readonly DiContainer m_container;
    private readonly bool m_instant;
    private readonly AssetsProvider m_assets;
    private readonly UIManager m_manager;
    private Routine? m_check;

    public ShowPanelCommand(string panelId, Camera? uiCamera, UIPanelData? data, DiContainer container, bool instant, AssetsProvider assets, UIManager manager, Engine engine)
        : base(panelId, engine)
    {
        m_assets = assets;
        m_manager = manager;
        m_uiCamera = uiCamera;
        m_data = data;
        m_container = container;
        m_instant = instant;
    }

    /// <summary>Raised once the template has loaded, before the instance is made.</summary>
    public event Action? PanelLoadedEvent;

    /// <summary>
    /// Turns true only after the PanelLoadedEvent handlers have returned, so a handler still reads
    /// false.
    /// </summary>
    public bool PanelLoaded { get; private set; }

    public PanelLayer? Layer { get; private set; }

    protected override void Start()
    {
        var load = m_assets.LoadByGuid<ObjectTemplate>(PanelId);
        load.Completed += OnLoaded;
    }

    private void OnLoaded(AsyncOperation load)
    {
        var template = (load as AsyncOperation<ObjectTemplate>)?.Result;
        // Given back before any early return, so the cancelled and failed paths release the handle
        // too.
        m_assets.Release(load);
        if (Canceled)
        {
            return;
        }

        if (!load.Succeeded || template == null)
        {
            Engine.Log.Error($"Panel {PanelId} could not be shown: {load.Error}");
            Complete(false);
            return;
        }

        PanelLoadedEvent?.Invoke();
        PanelLoaded = true;
        // Tested again because a PanelLoadedEvent handler may have cancelled the command; stopping
        // here avoids building an instance only to discard it.
        if (Canceled)
        {
            return;
        }

        SceneObject? instance = null;
        try
        {
            instance = m_manager.InstantiateInert(template, m_container);
            var panel = instance.GetComponent<UIPanel>();
            if (panel == null)
            {
                Engine.Log.Error($"Panel {PanelId}: template '{template.Name}' has no {nameof(UIPanel)} on its root.");
                Engine.DestroyImmediate(instance);
                Complete(false);
                return;
            }

            Layer = m_manager.GetOrCreateLayer(panel.GetPanelOrder());
            instance.Transform.SetParent(Layer.Transform, worldPositionStays: false);
            // Set only once the layer exists, which the catch block relies on: if GetOrCreateLayer
            // throws, Panel is still null and the instance is destroyed directly; if Initialize
            // throws, Discard also takes the panel out of its layer.
            Panel = panel;
            Layer.AddPanel(panel);
            panel.PanelId = PanelId;
            panel.LayerCanvas = Layer.Canvas;
            panel.LayerScaler = Layer.Scaler;
            panel.UiCamera = m_uiCamera;
            panel.Initialize(m_data);
            m_check = Engine.Routines.Start(Check());
            panel.ShowPanel(m_instant);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Panel {PanelId} failed while being shown: {e}");
            // Stopped first, or the routine would go on polling a panel that is being discarded.
            m_check?.Stop();
            Discard();
            if (instance != null && !instance.IsDestroyed && Panel == null)
            {
                Engine.DestroyImmediate(instance);
            }

            Complete(false);
        }
    }

    private IEnumerator Check()
    {
        // The routine is started before ShowPanel is called, so the first step is given up and the
        // state is read only on a later one.
        yield return null;
        while (true)
        {
            // Comes before the state test, so a panel that reaches Show after a cancel is still
            // discarded. Complete is not called, since Cancel has already reported the failure.
            if (Canceled)
            {
                Discard();
                yield break;
            }

            if (Panel!.IsDestroyed)
            {
                Engine.Log.Warning($"Panel {PanelId} was destroyed before it was shown.");
                Complete(false);
                yield break;
            }

            if (Panel.State == UIPanel.PanelState.Show)
            {
                Complete(true);
                yield break;
            }

            yield return null;
        }
    }

    private void Discard()
    {
        // Does nothing when no panel was set or its object is already gone, so callers need not
        // check first.
        var panel = Panel;
        if (panel == null || panel.IsDestroyed)
        {
            return;
        }

        Layer?.RemovePanel(panel);
        panel.ReleaseCancelled();
        Engine.Destroy(panel.SceneObject);
    }

    public sealed class Factory : PlaceholderFactory<string, Camera?, UIPanelData?, DiContainer, bool, ShowPanelCommand>;
}
