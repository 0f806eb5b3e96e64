using Zarvo.Game.Content;

namespace Zarvo.Game.Replays;

/// <summary>A small hash of a fight after a physics step: both fighters' hit points and positions, bit for bit.</summary>
internal static class FightStepHash
{
    public static uint Of(DuelLevel fight)
    {
        var h = 2166136261u;
        h = Mix(h, fight.PlayerFighter);
        return Mix(h, fight.BotFighter);
    }

    private static uint Mix(uint h, Fighter f)
    {
        var p = f.Transform.Position;
        h = Mix(h, (uint)f.Hp);
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
        return Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
    }

    private static uint Mix(uint h, uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            h = (h ^ (v & 0xFF)) * 16777619u;
            v >>= 8;
        }

        return h;
    }
}
