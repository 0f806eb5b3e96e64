using Zarvo.Platform.Randomness;

namespace Zarvo.Core.Utils;

/// <summary>
/// A seeded scope over the engine's global generator: draws inside it depend only on the seed, and
/// on disposal the generator resumes exactly where it was, as if nothing had been drawn.
/// </summary>
public sealed class PredictableRandom : IDisposable
{
    private readonly GlobalRandom m_random;
    private readonly GlobalRandom.State m_savedState;
    private bool m_disposed;

    public PredictableRandom(GlobalRandom random, int initSeed)
    {
        m_random = random;
        m_savedState = random.CurrentState;
        random.InitState(initSeed);
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        m_random.CurrentState = m_savedState;
    }
}
