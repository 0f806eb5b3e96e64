namespace Zarvo.Core.UI.Commands;

/// <summary>A panel begins to show (its state is already Showing, or Show when it has no animators).</summary>
public sealed class ShowPanelSignal
{
    public ShowPanelSignal(UIPanel panel)
    {
        Panel = panel;
    }

    public UIPanel Panel { get; }
}
