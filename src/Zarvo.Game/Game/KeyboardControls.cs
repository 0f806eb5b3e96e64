using Zarvo.Platform.Input;

namespace Zarvo.Game;

/// <summary>
/// The fight's keys, as a desktop player expects them beside the mouse; a gamepad's buttons arrive as these same keys.
/// Space plays as a held finger (held: summon, let go: throw), the arrows as the swipes.
/// </summary>
public static class KeyboardControls
{
    public const Key Summon = Key.Space;
    public const Key Block = Key.Up;
    public const Key Throw = Key.Down;
    public const Key DodgeLeft = Key.Left;
    public const Key DodgeRight = Key.Right;

    /// <summary>The keys as the pause panel lists them (the English of <see cref="Term"/>).</summary>
    public const string Text = "Hold Space: summon\nLet go or Down: throw\nUp: block · Left / Right: dodge\nEsc: pause";
    public const string Term = "controls_keys";
}
