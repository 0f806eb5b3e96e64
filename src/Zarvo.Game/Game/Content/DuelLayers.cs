namespace Zarvo.Game.Content;

/// <summary>Physics and render layers of the duel.</summary>
internal static class DuelLayers
{
    public const int Ground = 0;
    public const int Fighter = 8;
    public const int Stone = 9;
    public const int Block = 10;
    public const int Effects = 11;
}
