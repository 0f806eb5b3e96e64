namespace Zarvo.Panels;

/// <summary>
/// The buttons' icons: white shapes drawn by scripts/make-button-icons.py and tinted by the button's text colour.
/// Paths are the painter's, from the content root.
/// </summary>
internal static class PanelIcons
{
    public const string Play = "Content/UI/Icons/play.png";
    public const string Pause = "Content/UI/Icons/pause.png";
    public const string Close = "Content/UI/Icons/close.png";
    public const string Gear = "Content/UI/Icons/gear.png";
    public const string Cart = "Content/UI/Icons/cart.png";
    public const string MapPin = "Content/UI/Icons/pin.png";
    public const string Gift = "Content/UI/Icons/gift.png";
    public const string Video = "Content/UI/Icons/video.png";
}
