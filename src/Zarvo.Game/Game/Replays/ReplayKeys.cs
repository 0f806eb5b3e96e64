using Zarvo.Platform.Input;

namespace Zarvo.Game.Replays;

/// <summary>The keys as two bit masks, a bit per key by its number: how a frame's held keys are stored.</summary>
internal static class ReplayKeys
{
    public static readonly Key[] All = Enum.GetValues<Key>();

    public static (ulong Low, ulong High) Held(IInputSource source)
    {
        ulong low = 0, high = 0;
        foreach (var key in All)
        {
            var n = (int)key;
            if (n <= 0 || n >= 128 || !source.IsKeyDown(key))
            {
                continue;
            }

            if (n < 64)
            {
                low |= 1UL << n;
            }
            else
            {
                high |= 1UL << (n - 64);
            }
        }

        return (low, high);
    }

    public static bool IsHeld(ulong low, ulong high, Key key)
    {
        var n = (int)key;
        return n > 0 && n < 128 && (n < 64 ? (low >> n & 1) != 0 : (high >> (n - 64) & 1) != 0);
    }
}
