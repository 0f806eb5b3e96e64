using System.Numerics;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Content;

/// <summary>The duel's screen-space canvases share one portrait reference size, so they scale together.</summary>
internal static class DuelHud
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Sorting orders of the opponent's bar and the in-level panel: under every panel layer, so a card or popup lies over the HUD.</summary>
    public const int BarsOrder = -20;
    public const int PanelOrder = -10;

    /// <summary>The level's label across the top, above the opponent's bar: offset from the top and size.</summary>
    public static readonly Vector2 LevelLabelOffset = new(0, -24);
    public static readonly Vector2 LevelLabelSize = new(600, 96);

    /// <summary>The opponent's bar under the level's label, from the top; the player's bar from the bottom.</summary>
    public static readonly Vector2 OpponentBarOffset = new(0, -136);
    public static readonly Vector2 PlayerBarOffset = new(0, 44);

    /// <summary>Reference units the top row (label and opponent's bar) and the bottom row (player's bar) take.</summary>
    public static float TopRowUnits => -OpponentBarOffset.Y + HealthBar.Size.Y + 12;

    public static float BottomRowUnits => PlayerBarOffset.Y + HealthBar.Size.Y + 12;

    /// <summary>Pixels per reference unit on a screen of this size, as the HUD's scaler works it out.</summary>
    public static float Scale(float screenWidth, float screenHeight) =>
        MathF.Sqrt(screenWidth / ReferenceResolution.X * (screenHeight / ReferenceResolution.Y));

    /// <summary>The band between the HUD's top and bottom rows, as shares of the screen's height from the bottom.</summary>
    public static (float Bottom, float Top) FreeBand(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return (0f, 1f);
        }

        var share = Scale(screenWidth, screenHeight) / screenHeight;
        return (BottomRowUnits * share, 1f - (TopRowUnits * share));
    }

    /// <summary>
    /// Reference units kept free of fighters under the top row for the fight's cues: the round label, then the lesson
    /// card; the camera frames the fighters below them, so neither cue ever lies over a fighter.
    /// </summary>
    public const float CueGap = 8;

    public const float RoundCueHeight = 64;

    public const float LessonCueHeight = 170;

    public static float CueBandUnits => CueGap + RoundCueHeight + CueGap + LessonCueHeight + CueGap;

    /// <summary>The round label's and the lesson card's tops, in reference units down from the screen's top.</summary>
    public static float RoundCueTop => TopRowUnits + CueGap;

    public static float LessonCueTop => RoundCueTop + RoundCueHeight + CueGap;

    /// <summary>In a landscape window the cues stack down the left, under the time plate: the column's width from the left edge.</summary>
    public const float CueColumnInset = 40;

    public const float CueColumnWidth = 760;

    public static float CueColumnUnits => CueColumnInset + CueColumnWidth + 20;

    /// <summary>The landscape column's round label and lesson card tops, down from the screen's top, under the time plate.</summary>
    public const float CornerRoundTop = 150;

    public static float CornerLessonTop => CornerRoundTop + RoundCueHeight + CueGap;

    /// <summary>
    /// The part of the screen (bottom-left origin shares) the camera keeps the fighters in: the free band less the
    /// cues' band in a portrait window, less the cues' column at the left in a landscape one.
    /// </summary>
    public static (float Left, float Bottom, float Top) FighterArea(float screenWidth, float screenHeight)
    {
        var (bottom, top) = FreeBand(screenWidth, screenHeight);
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return (0f, bottom, top);
        }

        var scale = Scale(screenWidth, screenHeight);
        return screenWidth > screenHeight
            ? (CueColumnUnits * scale / screenWidth, bottom, top)
            : (0f, bottom, top - (CueBandUnits * scale / screenHeight));
    }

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
