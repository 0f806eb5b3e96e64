/*
 * Bundles the arguments of one panel request so they can be passed around together; its properties
 * are fixed at construction and nothing here runs the request. The shorter constructors chain to
 * the six-argument one, which fills everything except the hide id, and pass null or false for what
 * they don't take.
 */
using Zarvo.Platform.Injection;

namespace Zarvo.Core.UI;

/// <summary>A description of one panel request.</summary>
public sealed class UIPanelOperation
{
    public UIPanelOperation(OperationType type, string panelId, UIPanelData? data, DiContainer? injectContainer, Action? completeAction, bool isInstanceAnim)
    {
        Type = type;
        PanelId = panelId;
        Data = data;
        InjectContainer = injectContainer;
        CompleteAction = completeAction;
        IsInstanceAnim = isInstanceAnim;
    }

    public UIPanelOperation(OperationType type, string panelId, Action? completeAction, bool isInstanceAnim)
        : this(type, panelId, null, null, completeAction, isInstanceAnim)
    {
    }

    /// <summary>
    /// Both ids are plain strings, so swapping them still compiles: the panel to hide comes first.
    /// Only this constructor sets HidePanelId; after the others it stays null.
    /// </summary>
    public UIPanelOperation(OperationType type, string hidePanelId, string panelId, UIPanelData? data, DiContainer? injectContainer, Action? completeAction, bool isInstanceAnim)
        : this(type, panelId, data, injectContainer, completeAction, isInstanceAnim)
    {
        HidePanelId = hidePanelId;
    }

    public UIPanelOperation(OperationType type, string panelId, UIPanelData? data)
        : this(type, panelId, data, null, null, false)
    {
    }

    public OperationType Type { get; }

    public string PanelId { get; }

    public string? HidePanelId { get; }

    public UIPanelData? Data { get; }

    public DiContainer? InjectContainer { get; }

    public Action? CompleteAction { get; }

    public bool IsInstanceAnim { get; }
}
