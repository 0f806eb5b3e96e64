using System.Numerics;
using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Support;

/// <summary>
/// A headless duel on the real physics: the arena and one level, controllers off until <see cref="StartFight"/>.
/// Touches are written as screen fractions with the origin at the bottom-left, as the gesture service reports them.
/// </summary>
internal sealed class DuelFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public DuelFixture(bool botWorking = false)
    {
        Test = new TestHost(FrameTime);
        Engine.Screen.Width = 540;
        Engine.Screen.Height = 960;
        ArenaBuilder.Build(Engine.Scenes.ActiveScene);
        Level = DuelLevel.Build(Engine.Scenes.ActiveScene);
        Level.Bot.IsWorking = botWorking;
    }

    public TestHost Test { get; }

    public Engine Engine => Test.Engine;

    public DuelLevel Level { get; }

    public Fighter Player => Level.PlayerFighter;

    public Fighter Bot => Level.BotFighter;

    public ScriptedInput Input => Test.Host.Input;

    public long Frame => Engine.Time.FrameCount;

    public double Time => Engine.Time.Time;

    public void StartFight()
    {
        Level.SetControllersEnabled(true);
        Frames(2);
    }

    public void Frames(int n) => Test.Frames(n);

    public void Seconds(double s) => Test.Host.RunSeconds(s);

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Test.Host.RunUntil(condition, (int)Math.Ceiling(maxSeconds / FrameTime));

    /// <summary>A straight swipe between two bottom-left screen fractions over the given frames, starting next frame.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 6) => Input.Drag(Pixels(from), Pixels(to), frames, Frame + 1);

    /// <summary>Presses next frame at a bottom-left screen fraction and holds still until told to release.</summary>
    public void Press(Vector2 at) => Input.PressAt(Frame + 1, Pixels(at));

    public void Release() => Input.ReleaseAt(Frame + 1);

    /// <summary>Bottom-left screen fractions to the top-left pixels the pointer reports.</summary>
    public Vector2 Pixels(Vector2 fraction) => new(fraction.X * Engine.Screen.Width, (1f - fraction.Y) * Engine.Screen.Height);

    public void Dispose() => Test.Dispose();
}
