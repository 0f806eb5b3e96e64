namespace Zarvo.Panels;

/// <summary>Sorting orders of the game's panel layers: higher draws above.</summary>
internal static class PanelLayers
{
    public const int Screens = 1;
    public const int Results = 5;
    public const int Coins = 6;
    public const int Popups = 10;
    public const int Notifications = 20;
    public const int Loading = 100;
}
