using Zarvo.Core.UI;

namespace Zarvo.ResultScreen.Widgets;

public class AccuracyData : UIPanelData
{
    public float StartProgress { get; set; }

    public float EndProgress { get; set; }

    public float MaxProgress { get; set; }

    public bool IsAnimate { get; set; }

    /// <summary>Raised when an animated bar has reached its end and rested; never for a bar shown without animation.</summary>
    public event Action? EventAnimationProgressFinished;

    internal void RaiseAnimationProgressFinished() => EventAnimationProgressFinished?.Invoke();
}
