using System.Numerics;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Content;

/// <summary>The duel's screen-space canvases share one portrait reference size, so they scale together.</summary>
internal static class DuelHud
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Makes the object a screen canvas at the given sorting order, scaled from the reference size.</summary>
    public static SceneObject MakeCanvas(SceneObject hud, int sortingOrder)
    {
        hud.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = hud.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        // Halfway between width and height: a portrait window scales as if by width (unchanged), a landscape one
        // draws the HUD at the same pixel size instead of blowing it up to the window's width.
        scaler.MatchWidthOrHeight = 0.5f;
        return hud;
    }
}
