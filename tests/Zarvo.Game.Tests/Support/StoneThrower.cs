using System.Numerics;
using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Platform;

namespace Zarvo.Game.Tests.Support;

/// <summary>Loose stones for tests: made from the real template, freed and sent flying by hand.</summary>
internal static class StoneThrower
{
    public static Stone Launch(Engine engine, Vector3 from, Vector3 velocity, bool fullSize)
    {
        var stone = DuelTemplates.StoneBig.Instantiate(engine.Scenes.ActiveScene).GetComponent<Stone>()!;
        if (fullSize)
        {
            stone.View!.LocalScale = stone.MaxScale;
        }

        var body = stone.Body!;
        body.IsKinematic = false;
        body.Position = from;
        body.Velocity = velocity;
        stone.Shape!.Enabled = true;
        return stone;
    }

    /// <summary>A stone that reaches the fighter's chest from two units in front of it within a few steps.</summary>
    public static Stone AtChest(Engine engine, Fighter target, bool fullSize, float speed = 8f)
    {
        var chest = target.Transform.Position + new Vector3(0, 1.2f, 0);
        var from = chest + (target.Transform.Forward * 2f);
        return Launch(engine, from, -target.Transform.Forward * speed, fullSize);
    }
}
