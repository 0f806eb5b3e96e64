using System.Reflection;
using Zarvo.Core.UI.Commands;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Signals;
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI;

/// <summary>
/// The single owner of the screen panels. Callers ask it to show, update, change or hide a panel by id (the
/// catalogue guid of the panel's template); each request becomes a panel command that starts on the next frame.
/// The registry holds the panels whose show completed and whose hide has not; they are ticked once per frame.
/// <para>
/// Where requests overlap: a show for an id whose show is in flight returns that command; a hide cancels a show in
/// flight; a show of a shown panel becomes an update. A show of a panel that is still hiding makes a new instance;
/// the old hide then leaves the registry entry alone when it no longer holds the old instance. A hide of a panel that
/// is already hiding starts no second hide: its action runs when the running hide completes. A change registers the
/// panel it brought on screen under that panel's id, and keeps the old entry when the old panel never started hiding.
/// </para>
/// </summary>
public sealed class UIManager : Component
{
    private readonly Dictionary<int, PanelLayer> m_layers = new();
    private readonly PanelRegistry m_panels = new();
    private readonly List<PanelCommand> m_commandsInProgress = new();
    private readonly List<Type> m_pathProviderTypes = new();
    private readonly List<string> m_startPanels = new();
    private readonly List<Assembly> m_pathProviderAssemblies = new() { typeof(UIPanels).Assembly };
    private SceneObject? m_staging;
    [Inject]
    private readonly DiContainer m_container = null!;
    [Inject]
    private readonly LoadPanelCommand.Factory m_loadPanelCommandFactory = null!;
    [Inject]
    private readonly ShowPanelCommand.Factory m_showPanelCommandFactory = null!;
    [Inject]
    private readonly HidePanelCommand.Factory m_hidePanelCommandFactory = null!;
    [Inject]
    private readonly ChangePanelCommand.Factory m_changePanelCommandFactory = null!;
    [Inject]
    private readonly UpdatePanelCommand.Factory m_updatePanelCommandFactory = null!;
    [Inject]
    private readonly SignalBus m_signalBus = null!;

    public event Action<string>? EventPanelShow;

    /// <summary>Carries the id of the panel that was hidden.</summary>
    public event Action<string>? EventPanelChange;

    public event Action<string>? EventPanelHide;

    /// <summary>The UI camera handed to every panel (authored).</summary>
    public Camera? UiCamera { get; set; }

    /// <summary>Panels shown when the manager starts, in order (authored).</summary>
    public IList<string> StartPanels => m_startPanels;

    /// <summary>Parent of the layer objects (authored); the manager's own object when not set.</summary>
    public SceneObject? LayersRoot { get; set; }

    /// <summary>Template of one sorting layer, carrying a <see cref="PanelLayer"/> (authored); a plain canvas layer when not set.</summary>
    public ObjectTemplate? LayerTemplate { get; set; }

    /// <summary>Assemblies searched for id classes marked <see cref="AssetPathProviderAttribute"/> (authored; the framework's own by default).</summary>
    public IList<Assembly> PathProviderAssemblies => m_pathProviderAssemblies;

    public IReadOnlyList<Type> PathProviderTypes => m_pathProviderTypes;

    /// <summary>Commands issued by the manager that have not completed yet (load commands excepted).</summary>
    public IReadOnlyList<PanelCommand> CommandsInProgress => m_commandsInProgress;

    /// <summary>Ids in the registry, in its enumeration order.</summary>
    public IReadOnlyList<string> RegisteredPanelIds => m_panels.Ids;

    public IReadOnlyDictionary<int, PanelLayer> Layers => m_layers;

    public PanelCommand ShowPanel(string panelGuid, UIPanelData? data = null, DiContainer? injectContainer = null, Action? showAction = null, bool showInstance = false)
    {
        if (IsShow(panelGuid))
        {
            var update = m_updatePanelCommandFactory.Create(m_panels.Find(panelGuid)!, data);
            RegisterCommand(update);
            update.Execute();
            return update;
        }

        for (var i = 0; i < m_commandsInProgress.Count; i++)
        {
            if (m_commandsInProgress[i] is ShowPanelCommand running && running.PanelId == panelGuid)
            {
                return running;
            }
        }

        var show = m_showPanelCommandFactory.Create(panelGuid, UiCamera, data, injectContainer ?? m_container, showInstance);
        show.Completed += (_, result) =>
        {
            if (!result || show.Panel == null)
            {
                return;
            }

            m_panels.Add(panelGuid, show.Panel);
            showAction?.Invoke();
            EventPanelShow?.Invoke(panelGuid);
        };
        RegisterCommand(show);
        show.Execute();
        m_signalBus.Fire(new StartShowPanelSignal(panelGuid));
        return show;
    }

    public void HidePanel(string panelGuid, Action? hideAction = null, bool hideInstance = false)
    {
        for (var i = 0; i < m_commandsInProgress.Count; i++)
        {
            if (m_commandsInProgress[i] is ShowPanelCommand running && running.PanelId == panelGuid)
            {
                running.Cancel();
                break;
            }
        }

        if (!m_panels.TryGetValue(panelGuid, out var panel))
        {
            return;
        }

        var hiding = RunningHideOf(panel);
        if (hiding != null)
        {
            if (hideAction != null)
            {
                hiding.Completed += (_, result) =>
                {
                    if (result)
                    {
                        hideAction();
                    }
                };
            }

            return;
        }

        var hide = m_hidePanelCommandFactory.Create(panel, hideInstance);
        hide.Completed += (_, result) =>
        {
            if (!result)
            {
                return;
            }

            m_panels.Remove(panelGuid, panel);
            hideAction?.Invoke();
            EventPanelHide?.Invoke(panelGuid);
        };
        RegisterCommand(hide);
        hide.Execute();
        m_signalBus.Fire(new StartHidePanelSignal(panelGuid, hide));
    }

    public void UpdatePanel(string panelGuid, UIPanelData? data)
    {
        if (!m_panels.TryGetValue(panelGuid, out var panel))
        {
            return;
        }

        var update = m_updatePanelCommandFactory.Create(panel, data);
        RegisterCommand(update);
        update.Execute();
    }

    public void ChangePanel(string hidingPanelGuid, string showingPanelGuid, UIPanelData? data) =>
        ChangePanel(hidingPanelGuid, showingPanelGuid, data, null, null, false);

    public void ChangePanel(string hidingPanelGuid, string showingPanelGuid, UIPanelData? data, DiContainer? injectContainer, Action? changeAction, bool changeInstance)
    {
        if (!m_panels.TryGetValue(hidingPanelGuid, out var hidingPanel))
        {
            return;
        }

        var change = m_changePanelCommandFactory.Create(hidingPanel, showingPanelGuid, UiCamera, data, injectContainer ?? m_container, changeInstance);
        change.Completed += (_, result) =>
        {
            changeAction?.Invoke();

            // An old panel that never started hiding is still on screen and stays listed, so it can still be hidden.
            if (change.HideStarted)
            {
                m_panels.Remove(hidingPanelGuid, hidingPanel);
            }

            if (result && change.ShownPanel != null)
            {
                m_panels.Add(showingPanelGuid, change.ShownPanel);
            }

            EventPanelChange?.Invoke(hidingPanelGuid);
        };
        RegisterCommand(change);
        change.Execute();
    }

    public void LoadPanel(string panelGuid, Action<bool>? onLoadAction = null)
    {
        var load = m_loadPanelCommandFactory.Create(panelGuid);
        if (onLoadAction != null)
        {
            load.Completed += (_, result) => onLoadAction(result);
        }

        load.Execute();
    }

    public bool IsShow(string panelGuid) => m_panels.TryGetValue(panelGuid, out var panel) && panel.State == UIPanel.PanelState.Show;

    public UIPanel? TryGetPanel(string panelGuid) => m_panels.Find(panelGuid);

    public T? TryGetPanel<T>(string panelGuid)
        where T : UIPanel => TryGetPanel(panelGuid) as T;

    public T? TryGetPanel<T>()
        where T : UIPanel => m_panels.First<T>();

    /// <summary>The name of the first id constant holding <paramref name="panelId"/>, searched in the path-provider classes in order.</summary>
    public string? GetPanelNameById(string panelId)
    {
        foreach (var type in m_pathProviderTypes)
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (field.IsLiteral && field.FieldType == typeof(string) && (string?)field.GetRawConstantValue() == panelId)
                {
                    return field.Name;
                }
            }
        }

        Engine.Log.Error("Not found PanelName by PanelId " + panelId);
        return null;
    }

    public PanelLayer GetOrCreateLayer(int order)
    {
        if (m_layers.TryGetValue(order, out var existing) && !existing.IsDestroyed)
        {
            return existing;
        }

        var parent = LayersRoot ?? SceneObject;
        var template = LayerTemplate ?? DefaultLayerTemplate;
        var root = template.Instantiate(Engine, parent, m_container);
        var layer = root.GetComponent<PanelLayer>()
            ?? throw new InvalidOperationException($"Layer template '{template.Name}' has no {nameof(PanelLayer)} on its root.");
        layer.SetLayer(order);
        m_layers[order] = layer;
        return layer;
    }

    public void TryDestroyLayer(PanelLayer layer)
    {
        if (layer.HasPanel)
        {
            return;
        }

        if (m_layers.TryGetValue(layer.LayerOrder, out var listed) && listed == layer)
        {
            m_layers.Remove(layer.LayerOrder);
        }

        Engine.Destroy(layer.SceneObject);
    }

    /// <summary>
    /// Makes a panel instance under an inactive holder: injected, but not yet awake, so its layer order can be read
    /// before it is placed in its layer.
    /// </summary>
    internal SceneObject InstantiateInert(ObjectTemplate template, DiContainer container)
    {
        if (m_staging == null || m_staging.IsDestroyed)
        {
            m_staging = SceneObject.CreateChild("PanelStaging");
            m_staging.SetActive(false);
        }

        return template.Instantiate(Engine, m_staging, container);
    }

    /// <summary>Finds the id classes once the container has set this manager's members.</summary>
    [Inject]
    private void InitializePathProviders()
    {
        m_pathProviderTypes.Clear();
        foreach (var assembly in m_pathProviderAssemblies.Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsClass && type.IsAbstract && type.IsSealed && type.GetCustomAttribute<AssetPathProviderAttribute>() != null)
                {
                    m_pathProviderTypes.Add(type);
                }
            }
        }
    }

    protected override void Start()
    {
        foreach (var id in m_startPanels.ToArray())
        {
            ShowPanel(id, null, null, null, false);
        }
    }

    protected override void Update() => m_panels.Tick(Engine.Log);

    /// <summary>
    /// Unloads every registered panel, last registered first, without animation or events. The layers (and so the
    /// panels) live under the manager and go with it, so this happens at once rather than in a command a frame later.
    /// </summary>
    protected override void OnDestroy()
    {
        m_panels.UnloadAll(Engine.Log);
        m_layers.Clear();
    }

    private static ObjectTemplate DefaultLayerTemplate { get; } = new("PanelLayer", root =>
    {
        root.SetActive(false);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<PanelLayer>();
    }, typeof(PanelLayer));

    private HidePanelCommand? RunningHideOf(UIPanel panel)
    {
        for (var i = 0; i < m_commandsInProgress.Count; i++)
        {
            if (m_commandsInProgress[i] is HidePanelCommand hide && hide.Panel == panel)
            {
                return hide;
            }
        }

        return null;
    }

    private void RegisterCommand(PanelCommand command)
    {
        m_commandsInProgress.Add(command);
        command.Completed += (_, _) => m_commandsInProgress.Remove(command);
    }
}
