using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Timing;

namespace Zarvo.Game.Replays;

/// <summary>A host without a window whose real clock reads what a replay recorded, frame by frame.</summary>
public sealed class ReplayHost : GameHost
{
    private readonly SetClock m_clock;

    public ReplayHost(ILog log)
        : this(new SetClock(), log)
    {
    }

    private ReplayHost(SetClock clock, ILog log)
        : base(clock, log)
    {
        m_clock = clock;
    }

    /// <summary>The real clock's reading for the next frame.</summary>
    public double Seconds
    {
        get => m_clock.Seconds;
        set => m_clock.Seconds = value;
    }

    private sealed class SetClock : IRealClock
    {
        public double Seconds { get; set; }
    }
}
