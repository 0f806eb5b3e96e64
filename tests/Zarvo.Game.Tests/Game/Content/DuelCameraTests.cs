using System.Numerics;
using Zarvo.Game.Content;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Tests.Game.Content;

/// <summary>The duel camera at every window shape, through a fight in which the player dodges from side to side.</summary>
public sealed class DuelCameraTests
{
    /// <summary>Fastest the view may turn while it follows a dodge, in degrees per second: faster reads as a swing.</summary>
    public const float MaxTurnPerSecond = 45f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1560)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Both_fighters_and_their_labels_stay_clear_of_the_hud_and_the_view_eases_through_dodges(int width, int height)
    {
        using var duel = new DuelFixture(botWorking: true);
        duel.Engine.Screen.Width = width;
        duel.Engine.Screen.Height = height;
        var cameraObject = duel.Engine.Scenes.ActiveScene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 48f;
        var follow = cameraObject.AddComponent<DuelCamera>();
        follow.SnapTo(duel.Player.Transform, duel.Bot.Transform);
        duel.StartFight();

        var (bottom, top) = DuelCamera.FreeBand(width, height);
        var faults = new List<string>();
        var points = new List<Vector3>();
        var forward = Forward(camera);
        var fastest = 0f;
        var fastestAt = -1;
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            // A dodge every 0.7 s, alternating sides, as a player answering throws would.
            if (frame % 42 == 0)
            {
                duel.Player.PushPlayer(frame / 42 % 2 == 0 ? 1f : -1f);
            }

            duel.Frames(1);
            var now = Forward(camera);
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(now, forward), -1f, 1f)) * 180f / MathF.PI * 60f;
            if (turn > fastest)
            {
                fastest = turn;
                fastestAt = frame;
            }

            forward = now;
            foreach (var fighter in new[] { duel.Player, duel.Bot })
            {
                points.Clear();
                DuelCamera.OutlineOf(fighter, points, out var label);
                foreach (var p in points)
                {
                    Check(camera.WorldToViewportPoint(p), Vector2.Zero, $"{fighter.SceneObject.Name} at frame {frame}");
                }

                Check(camera.WorldToViewportPoint(label!.Value), DuelCamera.LabelHalfExtent(fighter.InfoText!, width, height), $"{fighter.SceneObject.Name}'s label at frame {frame}");
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(20)));
        Assert.True(fastest <= MaxTurnPerSecond, $"the view turned at {fastest:0} degrees a second at frame {fastestAt}");

        void Check(Vector3 v, Vector2 half, string what)
        {
            if (v.Z <= 0 || v.X - half.X < 0 || v.X + half.X > 1 || v.Y - half.Y < bottom || v.Y + half.Y > top)
            {
                faults.Add($"{what}: {v} is outside the free band {bottom:0.000}..{top:0.000}");
            }
        }
    }

    private static Vector3 Forward(Camera camera) => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation));
}
