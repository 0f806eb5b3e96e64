namespace Zarvo.ResultScreen.Panels;

/// <summary>The free variant of the lose panel, while free restarts are left: its revive button restarts at once.</summary>
public class RestartPanel : LosePanel
{
    public override bool RestartNeedRv => false;
}
