namespace Zarvo.Core.UI.Animation;

/// <summary>The edge an element moves in from or out to, handed to animation graphs as an integer.</summary>
public enum MoveVerticalAlign
{
    Center = 0,
    Top = 1,
    Bottom = 2,
}
