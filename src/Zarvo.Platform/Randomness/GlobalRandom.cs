namespace Zarvo.Platform.Randomness;

/// <summary>
/// The engine's one random generator (xorshift128). Its whole state can be read and put back,
/// which is what seeded scopes rely on: save, seed, draw, restore.
/// </summary>
public sealed class GlobalRandom
{
    private uint m_x;
    private uint m_y;
    private uint m_z;
    private uint m_w;

    public GlobalRandom(int seed = 0x2545F491)
    {
        InitState(seed);
    }

    public readonly record struct State(uint X, uint Y, uint Z, uint W);

    public State CurrentState
    {
        get => new(m_x, m_y, m_z, m_w);
        set
        {
            if ((value.X | value.Y | value.Z | value.W) == 0)
            {
                throw new ArgumentException("An all-zero state would only ever produce zeros.", nameof(value));
            }

            (m_x, m_y, m_z, m_w) = (value.X, value.Y, value.Z, value.W);
        }
    }

    public void InitState(int seed)
    {
        // Spread the seed with a Mersenne-style recurrence so close seeds give unrelated streams.
        m_x = (uint)seed;
        m_y = (m_x * 1812433253u) + 1;
        m_z = (m_y * 1812433253u) + 1;
        m_w = (m_z * 1812433253u) + 1;
        if ((m_x | m_y | m_z | m_w) == 0)
        {
            m_w = 1;
        }
    }

    public uint NextUInt()
    {
        var t = m_x ^ (m_x << 11);
        (m_x, m_y, m_z) = (m_y, m_z, m_w);
        m_w = m_w ^ (m_w >> 19) ^ t ^ (t >> 8);
        return m_w;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>Integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (uint)(maxExclusive - minInclusive);
        return minInclusive + (int)(NextUInt() % span);
    }

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);
}
