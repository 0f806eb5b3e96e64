/*
 * Displays what LevelMapPanel decides: the panel calls Show on its nodes each time it comes up,
 * and Show resets the look from the state and stars given, skipping optional parts that are unset.
 */
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>One level's place on the map: its number, its stars, and a look for passed, next and locked.</summary>
public sealed class LevelMapNode : Component
{
    public static readonly Color PassedFace = Color.FromHex("#D9C08C");
    public static readonly Color NextFace = Color.FromHex("#3E7CE0");
    public static readonly Color LockedFace = Color.FromHex("#9C968C");

    /// <summary>
    /// With 12 nodes, 10 levels and level index 4 next, nodes 0 to 3 are Passed, 4 is Next, 5 to 9
    /// Locked, and 10 and 11 Absent.
    /// </summary>
    public enum Place
    {
        Passed,
        Next,
        Locked,

        /// <summary>Beyond the levels there are: not shown.</summary>
        Absent,
    }

    public Image? Face { get; set; }

    public TextLabel? Number { get; set; }

    public const string StarOn = Results.ResultPanelTemplates.StarOnImage;
    public const string StarOff = Results.ResultPanelTemplates.StarOffImage;

    /// <summary>The star images, first to third: lit for each star earned.</summary>
    public IList<Image> Stars { get; } = new List<Image>();

    public SceneObject? StarsRow { get; set; }

    public SceneObject? NextMark { get; set; }

    public Place State { get; private set; }

    public int StarCount { get; private set; }

    public void Show(Place state, int stars)
    {
        State = state;
        // Stars count only on a passed level; a count given with another state is dropped.
        StarCount = state == Place.Passed ? stars : 0;
        SceneObject.SetActive(state != Place.Absent);
        if (Face != null)
        {
            // Absent also falls to the passed colour, unseen because its object is inactive.
            Face.Color = state switch
            {
                Place.Next => NextFace,
                Place.Locked => LockedFace,
                _ => PassedFace,
            };
        }

        if (Number != null)
        {
            Number.Color = state == Place.Locked ? PanelStyle.Card.WithAlpha(0.7f) : state == Place.Next ? PanelStyle.ButtonText : PanelStyle.Ink;
        }

        StarsRow?.SetActive(state == Place.Passed);
        NextMark?.SetActive(state == Place.Next);
        // A count of 2 lights the first two images and resets the third to off.
        for (var i = 0; i < Stars.Count; i++)
        {
            Stars[i].Sprite = i < StarCount ? StarOn : StarOff;
        }
    }
}
