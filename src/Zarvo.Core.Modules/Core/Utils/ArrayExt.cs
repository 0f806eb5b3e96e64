using Zarvo.Platform.Randomness;

namespace Zarvo.Core.Utils;

public static class ArrayExt
{
    public static T[] SubArray<T>(this T[] data, int index, int length)
    {
        var result = new T[length];
        Array.Copy(data, index, result, 0, length);
        return result;
    }

    /// <summary>
    /// A reordered copy: one draw per element in array order, then a stable sort by the draws. Only the
    /// seed decides the order; stored progress keeps the shuffled result itself, not the seed's sequence.
    /// </summary>
    public static T[] Shuffle<T>(this T[] array, int seed)
    {
        var generator = new GlobalRandom(seed);
        var keys = new uint[array.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = generator.NextUInt() >> 1;
        }

        // OrderBy is a stable sort: equal draws keep their input order.
        return array.Select((item, i) => (item, key: keys[i])).OrderBy(p => p.key).Select(p => p.item).ToArray();
    }

    /// <summary>A reordered copy seeded from the system tick counter, for when no repeatable order is wanted.</summary>
    public static T[] Shuffle<T>(this T[] array) => Shuffle(array, Environment.TickCount);
}
