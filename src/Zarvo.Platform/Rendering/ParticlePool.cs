using System.Numerics;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// Particle buffers of one engine, by power-of-two size: an effect takes one when it first emits and gives it back
/// when it is switched off, so effects spawned during play reuse the buffers of finished ones.
/// </summary>
internal sealed class ParticlePool
{
    private const int MinLength = 64;
    private const int MaxKeptPerSize = 32;

    private readonly List<Particle[]>[] m_free = new List<Particle[]>[32];

    public int FreeCount { get; private set; }

    public Particle[] Rent(int length)
    {
        var bucket = Bucket(length);
        var list = m_free[bucket];
        if (list is { Count: > 0 })
        {
            var array = list[^1];
            list.RemoveAt(list.Count - 1);
            FreeCount--;
            return array;
        }

        return new Particle[1 << bucket];
    }

    /// <summary>One more buffer of the size a play of that many particles takes, made now for a prepared effect (while fewer than the most kept wait).</summary>
    public void Reserve(int length) => Return(new Particle[1 << Bucket(length)]);

    /// <summary>Takes a buffer back; one whose length is not a pool size (or one too many) is left to the collector.</summary>
    public void Return(Particle[] array)
    {
        var bucket = Bucket(array.Length);
        if (1 << bucket != array.Length)
        {
            return;
        }

        var list = m_free[bucket] ??= new List<Particle[]>();
        if (list.Count < MaxKeptPerSize)
        {
            list.Add(array);
            FreeCount++;
        }
    }

    private static int Bucket(int length) => BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinLength, length)));
}
