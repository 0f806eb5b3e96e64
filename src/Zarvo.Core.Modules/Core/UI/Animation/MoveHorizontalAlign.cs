namespace Zarvo.Core.UI.Animation;

/// <summary>The side an element moves in from or out to, handed to animation graphs as an integer.</summary>
public enum MoveHorizontalAlign
{
    Center = 0,
    Left = 1,
    Right = 2,
}
