using System.Numerics;
using Zarvo.Platform.Rendering;

namespace Zarvo.Panels;

/// <summary>The look of the game's panels: a light card over a dimmed duel, the fighters' blue and red on the buttons.</summary>
internal static class PanelStyle
{
    /// <summary>Panels are laid out for a portrait phone and scaled so all of it stays on screen in any window.</summary>
    public static readonly Vector2 ReferenceResolution = new(540, 960);

    public static readonly Color Backdrop = Color.FromHex("#14110FA8");
    public static readonly Color Card = Color.FromHex("#F2EEE4");
    public static readonly Color CardEdge = Color.FromHex("#3A3A48");
    public static readonly Color Header = Color.FromHex("#D9C08C");
    public static readonly Color Ink = Color.FromHex("#2A2630");
    public static readonly Color Confirm = Color.FromHex("#3E7CE0");
    public static readonly Color Decline = Color.FromHex("#D9483B");
    public static readonly Color ButtonShadow = Color.FromHex("#00000055");
    public static readonly Color ButtonText = Color.White;
    public static readonly Color Toast = Color.FromHex("#1E1A18EE");
    public static readonly Color ToastText = Color.FromHex("#FFF4C2");
    public static readonly Color LoadingBack = Color.FromHex("#1B2A3A");
    public static readonly Color Spinner = Color.FromHex("#D9C08C");

    public static readonly Color Page = Color.FromHex("#E8D9C0");

    /// <summary>A button with nothing to do just now.</summary>
    public static readonly Color Idle = Color.FromHex("#9A968C");

    public static readonly Color HoverTint = new(1.12f, 1.12f, 1.12f);
    public static readonly Color PressedTint = new(0.75f, 0.75f, 0.78f);

    public const float TitleSize = 30f;
    public const float MessageSize = 24f;
    public const float ButtonTextSize = 24f;
    public const float ButtonHeight = 64f;

    /// <summary>How far a button's face stands above its shadow, and how far it sinks while held.</summary>
    public const float ButtonDepth = 5f;
    public const float ButtonPressDepth = 3f;

    /// <summary>Largest side of a button's icon.</summary>
    public const float ButtonIconSize = 34f;

    public const float CardRadius = 18f;
    public const float HeaderInset = 6f;

    /// <summary>Rounded, not round: a third of the height, never more than 20 units, so a tall button stays a button.</summary>
    public static float CornerRadius(float height) => MathF.Min(20f, height / 3f);
}
