namespace Zarvo.Core.UI.Commands;

/// <summary>A panel begins to hide (its state is already Hiding, or Hide when it has no animators).</summary>
public sealed class HidePanelSignal
{
    public HidePanelSignal(UIPanel panel)
    {
        Panel = panel;
    }

    public UIPanel Panel { get; }
}
