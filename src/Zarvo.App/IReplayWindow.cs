using Zarvo.Platform.Hosting;
using Zarvo.Platform.Input;

namespace Zarvo.App;

/// <summary>A window a replay is played in: its host runs on a clock the replay sets, and it can be drawn again without a frame.</summary>
public interface IReplayWindow : IDisposable
{
    GameHost Host { get; }

    /// <summary>The real clock's reading for the next frame.</summary>
    double Seconds { set; }

    /// <summary>The window's own keys and pointer (the fight's come from the replay).</summary>
    IInputSource Keys { get; }

    bool IsClosing { get; }

    /// <summary>Draws the scene as it stands, reading the window's events, without running a frame of the game.</summary>
    void Redraw();
}
