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
        var left = DuelCamera.FreeLeft(width, height);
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
            if (v.Z <= 0 || v.X - half.X < left || v.X + half.X > 1 || v.Y - half.Y < bottom || v.Y + half.Y > top)
            {
                faults.Add($"{what}: {v} is outside the free band {bottom:0.000}..{top:0.000}");
            }
        }
    }

    /// <summary>
    /// The framing a snap jumps to is the nearest that keeps every outline point and label inside the free band's
    /// margins: all are inside it, and unless the view is at its nearest or farthest, a step closer puts one outside.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1560)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void A_snap_frames_the_fighters_at_the_nearest_zoom_that_keeps_them_inside_the_margins(int width, int height)
    {
        using var duel = new DuelFixture(botWorking: true);
        duel.Engine.Screen.Width = width;
        duel.Engine.Screen.Height = height;
        var camera = duel.Engine.Scenes.ActiveScene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 48f;
        var follow = camera.SceneObject.AddComponent<DuelCamera>();
        follow.SnapTo(duel.Player.Transform, duel.Bot.Transform);
        duel.StartFight();

        var (bottom, top) = DuelCamera.FreeBand(width, height);
        var faults = new List<string>();
        var backedOff = 0;
        for (var frame = 0; frame < 60 * 6; frame += 6)
        {
            if (frame % 42 == 0)
            {
                duel.Player.PushPlayer(frame / 42 % 2 == 0 ? 1f : -1f);
            }

            duel.Frames(6);
            follow.Snap();
            var slack = Slack(camera, duel, width, height, bottom, top);
            if (slack < -1e-4f)
            {
                faults.Add($"frame {frame}: zoom {follow.Zoom:0.000} leaves a point {-slack:0.0000} past a margin");
            }

            if (follow.Zoom > 1.001f && follow.Zoom < DuelCamera.MaxZoom - 0.001f)
            {
                backedOff++;

                // Closer along the line of sight is a smaller zoom: a point must cross a margin at once.
                var position = camera.Transform.Position;
                camera.Transform.Position = position + (Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation) * 0.05f);
                var closer = Slack(camera, duel, width, height, bottom, top);
                camera.Transform.Position = position;
                if (closer >= 0f)
                {
                    faults.Add($"frame {frame}: zoom {follow.Zoom:0.000} is not the nearest; 5 cm closer still fits with {closer:0.0000} to spare");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(20)));
        Assert.True(backedOff > 0 || width > height, "the portrait fight never needed the view to back off, so the fit went untested");
    }

    /// <summary>Least height a fighter's outline may take on screen, as a share of the screen's height: below it a face and stones no longer read.</summary>
    public const float MinFighterHeight = 0.09f;

    /// <summary>
    /// The opponent at the ring's edge far from the player (where a thrower stands back), walking along it to one
    /// side: the view turns after it instead of backing off until both are dots, and the round label and lesson card,
    /// in the part of the screen the camera leaves empty, lie over neither fighter.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(540, 960, -1f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(960, 540, 1f)]
    [InlineData(960, 540, -1f)]
    [InlineData(1920, 1080, 1f)]
    public void An_opponent_walking_the_rings_edge_stays_large_and_clear_of_the_fight_cues(int width, int height, float side)
    {
        using var duel = new DuelFixture();
        duel.Engine.Screen.Width = width;
        duel.Engine.Screen.Height = height;
        var camera = duel.Engine.Scenes.ActiveScene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 48f;
        var follow = camera.SceneObject.AddComponent<DuelCamera>();
        var player = Vector3.Zero;
        duel.Player.Transform.Position = player;
        duel.Bot.Transform.Position = Edge(0f);
        follow.SnapTo(duel.Player.Transform, duel.Bot.Transform);

        // The cues' rectangle (round label over lesson card) as the fight's panel places it, in viewport shares.
        var scale = DuelHud.Scale(width, height);
        var landscape = width > height;
        var cueTop = 1f - ((landscape ? DuelHud.CornerRoundTop : DuelHud.RoundCueTop) * scale / height);
        var cueBottom = 1f - (((landscape ? DuelHud.CornerLessonTop : DuelHud.LessonCueTop) + DuelHud.LessonCueHeight) * scale / height);
        var cueLeft = landscape ? DuelHud.CueColumnInset * scale / width : 40f * scale / width;
        var cueRight = landscape ? (DuelHud.CueColumnInset + DuelHud.CueColumnWidth) * scale / width : 1f - cueLeft;
        var faults = new List<string>();
        var points = new List<Vector3>();
        var smallest = float.MaxValue;
        for (var frame = 0; frame < 60 * 3; frame++)
        {
            // About 5 m a second along the edge (a dodge's speed), half the ring in three seconds.
            duel.Player.Transform.Position = player;
            duel.Bot.Transform.Position = Edge(side * frame / (60f * 3f) * MathF.PI);
            duel.Frames(1);
            foreach (var fighter in new[] { duel.Player, duel.Bot })
            {
                points.Clear();
                DuelCamera.OutlineOf(fighter, points, out _);
                var low = new Vector2(float.MaxValue);
                var high = new Vector2(float.MinValue);
                foreach (var p in points)
                {
                    var v = camera.WorldToViewportPoint(p);
                    low = Vector2.Min(low, new Vector2(v.X, v.Y));
                    high = Vector2.Max(high, new Vector2(v.X, v.Y));
                }

                var name = $"{fighter.SceneObject.Name} at frame {frame}";
                smallest = MathF.Min(smallest, high.Y - low.Y);
                if (high.Y - low.Y < MinFighterHeight)
                {
                    faults.Add($"{name} is {high.Y - low.Y:0.000} of the screen tall at zoom {follow.Zoom:0.00}");
                }

                if (high.Y > cueBottom && low.Y < cueTop && high.X > cueLeft && low.X < cueRight)
                {
                    faults.Add($"{name} reaches {low}..{high}, under the cues at {cueLeft:0.000}..{cueRight:0.000} x {cueBottom:0.000}..{cueTop:0.000}");
                }

                if (low.X < 0f || high.X > 1f || low.Y < 0f)
                {
                    faults.Add($"{name} leaves the screen: {low}..{high}");
                }
            }
        }

        Assert.True(faults.Count == 0, $"smallest {smallest:0.000}{Environment.NewLine}" + string.Join(Environment.NewLine, faults.Take(12)));

        static Vector3 Edge(float angle) => new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (Fighter.ArenaRadius * 0.95f);
    }

    /// <summary>The least room any outline point or label has to the free band's margins (negative: past one).</summary>
    private static float Slack(Camera camera, DuelFixture duel, int width, int height, float bottom, float top)
    {
        var left = DuelCamera.FreeLeft(width, height);
        var least = float.MaxValue;
        var points = new List<Vector3>();
        foreach (var fighter in new[] { duel.Player, duel.Bot })
        {
            points.Clear();
            DuelCamera.OutlineOf(fighter, points, out var label);
            foreach (var p in points)
            {
                least = MathF.Min(least, Room(camera.WorldToViewportPoint(p), Vector2.Zero));
            }

            least = MathF.Min(least, Room(camera.WorldToViewportPoint(label!.Value), DuelCamera.LabelHalfExtent(fighter.InfoText!, width, height)));
        }

        return least;

        float Room(Vector3 v, Vector2 half)
        {
            var m = DuelCamera.FitMargin;
            return v.Z <= 0 ? -1f : MathF.Min(
                MathF.Min(v.X - half.X - (left + m), 1f - m - (v.X + half.X)),
                MathF.Min(v.Y - half.Y - (bottom + m), top - m - (v.Y + half.Y)));
        }
    }

    private static Vector3 Forward(Camera camera) => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation));
}
