/*
 * Checks when touching bodies get enter, stay and exit reports, what those reports hold, and what
 * silences them. Each test builds its own PhysicsFixture, puts ContactRecorder components on the
 * objects it watches, advances the simulation with Frames or World.Step, and then reads the
 * recorded reports and the positions. A recorder knows only what is reported after it was added,
 * so it goes on before the frames in which the contact begins. At the default frame time one frame
 * is one physics step of 0.02 s, so 100 frames are 2 s of simulated time.
 */
using System.Numerics;
using Zarvo.Platform.Physics;

namespace Zarvo.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_landing_is_reported_once_to_each_side_with_a_point_and_facing_normals()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var box = f.Box(new Vector3(0, 2, 0));
        var boxLog = box.SceneObject.AddComponent<ContactRecorder>();

        // The box has to fall from a centre height of 2 to 0.5 first, which uses up part of the
        // 100 frames; that is why the stay count below only has to pass 50.
        f.Frames(100);

        Assert.Equal(1, boxLog.Count("enter", "ground"));
        Assert.Equal(1, groundLog.Count("enter", "box"));
        Assert.Equal(0, boxLog.Count("exit"));
        Assert.True(boxLog.Count("stay", "ground") > 50);

        var landing = boxLog.Reports.First(r => r.Kind == "enter").Points;
        Assert.NotEmpty(landing);
        foreach (var p in landing)
        {
            // The ground is 1 high and centred at -0.5, so its top lies at y = 0 and the points
            // must be within 5 cm of it. Sideways they stay within the box's half width of 0.5,
            // plus 1 cm.
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
            Assert.InRange(p.Point.X, -0.51f, 0.51f);
            Assert.True(Vector3.Dot(p.Normal, Vector3.UnitY) > 0.99f, $"box normal {p.Normal}");
            Assert.Equal("box", p.ThisCollider.Name);
            Assert.Equal("ground", p.OtherCollider.Name);
        }

        // The ground sees the same landing with the normal turned round: each side's normal points
        // from the other collider towards itself, up for the box and down for the ground.
        var seenByGround = groundLog.Reports.First(r => r.Kind == "enter").Points;
        Assert.All(seenByGround, p => Assert.True(Vector3.Dot(p.Normal, -Vector3.UnitY) > 0.99f, $"ground normal {p.Normal}"));
    }

    [Fact]
    public void Separating_ends_the_pair_and_touching_again_enters_again()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box(new Vector3(0, 0.6f, 0));
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        f.Frames(30);
        Assert.Equal(1, log.Count("enter"));

        // Lifts the box straight out of contact by writing its position. Two frames are enough for
        // the exit to be reported, but far too few to fall back from 3 to 0.5.
        box.Transform.Position = new Vector3(0, 3, 0);
        f.Frames(2);
        Assert.Equal(1, log.Count("exit", "ground"));
        // Nothing touches any more when a pair ends, so an exit carries no points.
        Assert.Empty(log.Reports.Last(r => r.Kind == "exit").Points);

        f.Frames(60);
        Assert.Equal(2, log.Count("enter", "ground"));
        // The exit count stays at one, so the second landing must not break and remake the contact
        // by bouncing.
        Assert.Equal(1, log.Count("exit"));
    }

    [Fact]
    public void Turning_a_resting_body_every_frame_does_not_enter_again()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box(new Vector3(0, 0.5f, 0));
        // With rotation frozen, the simulation does not turn the box, and the loop below is alone
        // in changing its rotation.
        box.FreezeRotation = true;
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        f.Frames(20);

        for (var i = 0; i < 40; i++)
        {
            // Turns the box by 0.05 rad a frame, up to 1.95 rad at i = 39. Writing the rotation
            // must keep the existing pair; if it rebuilt the contact, extra enters or exits would
            // show up in the counts.
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            f.Frames(1);
        }

        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
    }

    [Fact]
    public void A_collider_switched_off_stops_contacts_and_lets_bodies_through()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var box = f.Box(new Vector3(0, 0.5f, 0));
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        f.Frames(20);
        Assert.Equal(1, log.Count("enter"));

        ground.GetComponent<BoxCollider>()!.Enabled = false;
        var reportsBefore = log.Reports.Count;
        f.Frames(30);

        // Switching the collider off brings no report at all, not even an exit, unlike two bodies
        // that move apart.
        Assert.Equal(reportsBefore, log.Reports.Count);
        Assert.True(box.Transform.Position.Y < -1f, $"box stayed at {box.Transform.Position.Y}");
        // The ray starts above the floor at x = 5, z = 5, well clear of the box, so the ground's
        // collider is what it would hit if that still took part in queries.
        Assert.False(f.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_shape_kept_off_while_rising_through_a_body_touches_nothing_until_switched_on()
    {
        using var f = new PhysicsFixture();
        var target = f.Box(new Vector3(0, 1, 0), "target");
        // Without gravity the target hangs at y = 1 and waits in the stone's path.
        target.UseGravity = false;
        var targetLog = target.SceneObject.AddComponent<ContactRecorder>();

        var stone = f.Box(new Vector3(0, -2, 0), "stone");
        stone.IsKinematic = true;
        var shape = stone.SceneObject.GetComponent<BoxCollider>()!;
        shape.Enabled = false;
        // Moves the stone from -2 to 1 in steps of 0.1, so at i = 30 its centre is exactly on the
        // target's. The shapes overlap fully, yet nothing may be reported while the shape is off.
        for (var i = 0; i <= 30; i++)
        {
            stone.Transform.Position = new Vector3(0, -2 + (i * 0.1f), 0);
            f.Frames(1);
        }

        Assert.Empty(targetLog.Reports);
        // No movement is needed for the contact to begin: the overlap already exists, and one step
        // after switching on must report it.
        shape.Enabled = true;
        f.Frames(1);
        Assert.Equal(1, targetLog.Count("enter", "stone"));
    }

    /// <summary>
    /// The pair 8 and 9 is given in both orders because ignoring has no direction. The row 8 and 10
    /// shows that ignoring 8 with 9 leaves other pairs of 8 alone. In the last row each ignored
    /// pair shares one layer with the tested pair 31 and 0, but neither is that pair, so the box
    /// still lands.
    /// </summary>
    public static TheoryData<int, int, int[][], bool> LayerCases => new()
    {
        // body layer, ground layer, ignored layer pairs, lands on the ground
        { 0, 0, Array.Empty<int[]>(), true },
        { 8, 9, new[] { new[] { 8, 9 } }, false },
        { 8, 9, new[] { new[] { 9, 8 } }, false },
        { 8, 10, new[] { new[] { 8, 9 } }, true },
        { 5, 5, new[] { new[] { 5, 5 } }, false },
        { 31, 0, new[] { new[] { 31, 1 }, new[] { 30, 0 } }, true },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void Layers_that_ignore_each_other_pass_through_without_reports(int bodyLayer, int groundLayer, int[][] ignored, bool lands)
    {
        using var f = new PhysicsFixture();
        foreach (var pair in ignored)
        {
            f.World.IgnoreLayerCollision(pair[0], pair[1]);
        }

        f.Ground(groundLayer);
        var box = f.Box(new Vector3(0, 1, 0), layer: bodyLayer);
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        f.Frames(60);

        Assert.Equal(lands, log.Count("enter", "ground") == 1);
        // A landed box rests with its centre near 0.5, while one that passes through is far below
        // the floor after 60 frames.
        Assert.Equal(lands, box.Transform.Position.Y > 0.4f);
        Assert.Equal(!lands, f.World.GetIgnoreLayerCollision(bodyLayer, groundLayer));
        Assert.Equal(!lands, f.World.GetIgnoreLayerCollision(groundLayer, bodyLayer));
    }

    [Fact]
    public void Ignoring_a_layer_pair_at_run_time_ends_contacts_already_made_and_undoing_it_restores_them()
    {
        using var f = new PhysicsFixture();
        f.Ground(layer: 3);
        var resting = f.Box(new Vector3(0, 0.5f, 0), layer: 4);
        var log = resting.SceneObject.AddComponent<ContactRecorder>();
        // Gives the box 2.4 s to settle and fall asleep, so the layer pair is changed while the
        // body is no longer being simulated.
        f.Frames(120);
        Assert.True(resting.IsSleeping);

        f.World.IgnoreLayerCollision(3, 4);
        // Counted after the ignore call, so the exit expected below has to come from the steps
        // that follow and not from the call itself.
        var reports = log.Reports.Count;
        resting.WakeUp();
        f.Frames(20);
        Assert.True(resting.Transform.Position.Y < 0f, $"still resting at {resting.Transform.Position.Y}");

        // The pair ended: one exit, then silence.
        Assert.Equal(new[] { ("exit", "ground") }, log.Reports.Skip(reports).Select(r => (r.Kind, r.Other)));

        // The first box has already sunk into or through the floor, so a new one on the same layer
        // shows that the pair collides again.
        f.World.IgnoreLayerCollision(3, 4, ignore: false);
        var fresh = f.Box(new Vector3(3, 1, 0), "fresh", layer: 4);
        f.Frames(40);
        Assert.True(fresh.Transform.Position.Y > 0.4f);
    }

    [Fact]
    public void Layers_out_of_range_are_refused()
    {
        using var f = new PhysicsFixture();
        // Layers run from 0 to 31. The values 32 and -1 are the nearest ones outside, tried once
        // as the first argument and once as the second.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.IgnoreLayerCollision(32, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.GetIgnoreLayerCollision(0, -1));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_listener_that_removes_itself_in_a_report_costs_no_other_listener_its_report(bool removerFirst, bool removerThrows)
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var box = f.Box(new Vector3(0, 0.6f, 0));
        var first = box.SceneObject.AddComponent<ContactRecorder>();
        var second = box.SceneObject.AddComponent<ContactRecorder>();
        // Both recorders sit on the same object, and the flag decides whether the one added first
        // or second removes itself. This covers a listener list that shrinks before and after the
        // listener still to be told.
        var (remover, other) = removerFirst ? (first, second) : (second, first);
        remover.OnEnter = _ =>
        {
            f.Engine.DestroyImmediate(remover);
            if (removerThrows)
            {
                // Thrown after the component is already destroyed, so the world has to deal with a
                // fault from a listener that no longer exists.
                throw new InvalidOperationException("listener fault");
            }
        };

        f.Frames(30);

        Assert.Equal(1, remover.Count("enter", "ground"));
        Assert.Equal(1, other.Count("enter", "ground"));
        Assert.Equal(1, groundLog.Count("enter", "box"));
        var errors = f.Host.Capture.Messages(Logging.LogLevel.Error).ToArray();
        if (removerThrows)
        {
            // The fault ends up as exactly one log entry, naming the listener's type and its
            // object, and does not escape from the frame.
            var error = Assert.Single(errors);
            Assert.StartsWith("ContactRecorder contact report on 'box' failed", error, StringComparison.Ordinal);
            Assert.Contains("listener fault", error, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(errors);
        }
    }

    [Fact]
    public void An_object_destroyed_in_a_report_gets_and_causes_no_more_reports_even_in_later_steps_of_the_frame()
    {
        // Five physics steps per frame: the deferred destroy happens only at the frame's end.
        using var f = new PhysicsFixture(frameTime: 0.1f);
        var ground = f.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var box = f.Box(new Vector3(0, 0.5f, 0));
        var first = box.SceneObject.AddComponent<ContactRecorder>();
        var second = box.SceneObject.AddComponent<ContactRecorder>();
        first.OnEnter = _ => f.Engine.Destroy(box.SceneObject);

        // Steps the world directly instead of running frames, so the end of the frame never comes
        // and the destroy asked for in the first step stays pending through all three.
        f.World.Step(PhysicsFixture.Step);
        f.World.Step(PhysicsFixture.Step);
        f.World.Step(PhysicsFixture.Step);

        Assert.Equal(1, first.Count("enter"));
        Assert.Single(first.Reports);
        Assert.Empty(second.Reports);
        Assert.Empty(groundLog.Reports);
        // The object itself still exists here, but its body and collider are already out of the
        // world. The body count of 0 also shows that the static ground is not counted.
        Assert.False(box.SceneObject.IsDestroyed);
        Assert.Equal(0, f.World.BodyCount);
        // The ray starts at y = 5 and is 4.5 long, so it ends at 0.5. It would reach the box,
        // whose top was at 1, but it cannot reach the ground at 0.
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 4.5f));

        f.Frames(2);
        Assert.True(box.SceneObject.IsDestroyed);
        Assert.Empty(groundLog.Reports);
        Assert.Single(first.Reports);
    }

    [Theory]
    [InlineData("immediate")]
    [InlineData("deactivate")]
    [InlineData("body-off")]
    public void Taking_the_other_side_away_in_a_report_silences_the_pair_at_once(string how)
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        // Box a spans x from -0.8 to 0.2 and b from 0.3 to 1.3, so they do not touch each other.
        // Both start 0.05 above the floor and land in the same step, which makes b's enter already
        // due when a's hook takes b away.
        var a = f.Box(new Vector3(-0.3f, 0.55f, 0), "a");
        var b = f.Box(new Vector3(0.8f, 0.55f, 0), "b");
        var groundLog = ground.AddComponent<ContactRecorder>();
        var aLog = a.SceneObject.AddComponent<ContactRecorder>();
        var bLog = b.SceneObject.AddComponent<ContactRecorder>();
        aLog.OnEnter = c =>
        {
            if (c.SceneObject.Name != "ground")
            {
                return;
            }

            switch (how)
            {
                case "immediate":
                    f.Engine.DestroyImmediate(b.SceneObject);
                    break;
                case "deactivate":
                    b.SceneObject.SetActive(false);
                    break;
                default:
                    b.Enabled = false;
                    break;
            }
        };
        // An exception from a hook is caught and logged by the world, as the self-removing
        // listener test shows, so this failure would surface through the check for error entries
        // at the end.
        bLog.OnEnter = c => Assert.Fail($"b heard from {c.SceneObject.Name} after it was taken away");

        f.Frames(30);

        Assert.Equal(1, aLog.Count("enter", "ground"));
        Assert.Empty(bLog.Reports);
        Assert.Equal(0, groundLog.Count("enter", "b"));
        Assert.Equal(1, groundLog.Count("enter", "a"));
        Assert.Equal(1, f.World.BodyCount);
        Assert.DoesNotContain(f.Host.Capture.Entries, e => e.Level == Logging.LogLevel.Error);
    }

    [Fact]
    public void Colliders_on_a_child_report_to_the_child_and_to_the_body_object()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var root = f.Engine.CreateObject("fighter");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        var foot = root.CreateChild("foot");
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        // The sphere hangs 1 below the root and has a radius of 0.25, so the root should come to
        // rest at about y = 1.25.
        foot.AddComponent<SphereCollider>().Radius = 0.25f;
        var rootLog = root.AddComponent<ContactRecorder>();
        var footLog = foot.AddComponent<ContactRecorder>();

        f.Frames(80);

        Assert.Equal(1, rootLog.Count("enter", "ground"));
        Assert.Equal(1, footLog.Count("enter", "ground"));
        // The child's collider belongs to the parent's body, which is why a single contact is
        // reported on both objects.
        Assert.Same(rb, foot.GetComponent<SphereCollider>()!.AttachedRigidbody);

        // The body's origin sits a metre above its resting foot.
        Assert.InRange(root.Transform.Position.Y, 1.2f, 1.27f);
    }

    [Fact]
    public void A_held_stone_made_free_and_thrown_hits_a_standing_body_face_on()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var fighter = f.Box(new Vector3(0, 0.5f, 5), "fighter");
        fighter.FreezeRotation = true;
        var fighterLog = fighter.SceneObject.AddComponent<ContactRecorder>();
        var stone = f.Engine.CreateObject("stone");
        stone.Transform.Position = new Vector3(0, 0.6f, 0);
        stone.AddComponent<SphereCollider>().Radius = 0.25f;
        var stoneBody = stone.AddComponent<Rigidbody>();
        stoneBody.IsKinematic = true;
        stoneBody.UseGravity = false;
        var stoneLog = stone.AddComponent<ContactRecorder>();
        // Turns gravity on at the first hit, so a body setting is changed from inside a report;
        // the check near the end shows that the change lasts.
        stoneLog.OnEnter = _ => stoneBody.UseGravity = true;
        f.Frames(30);
        Assert.Equal(new Vector3(0, 0.6f, 0), stone.Transform.Position);

        stoneBody.IsKinematic = false;
        // Acceleration mode leaves mass out: 500 over one step of 0.02 s adds 10 to the speed, the
        // value checked after the next frame.
        stoneBody.AddForce(Vector3.UnitZ * 500, ForceMode.Acceleration);
        f.Frames(1);
        Assert.Equal(10f, stoneBody.Velocity.Z, 3);
        // The gap from the stone's surface at z = 0.25 to the fighter's front at 4.5 is 4.25. At a
        // speed of 10 that takes about 22 frames, so 40 leave room for the push.
        f.Frames(40);

        var hit = fighterLog.Reports.First(r => r.Other == "stone");
        Assert.Equal("enter", hit.Kind);

        // On the fighter's front face, give or take one step of the stone's travel into it.
        Assert.All(hit.Points, p => Assert.InRange(p.Point.Z, 4.4f, 4.5f + (10f * PhysicsFixture.Step)));
        Assert.All(hit.Points, p => Assert.True(p.Normal.Z > 0.9f, $"fighter pushed along {p.Normal}"));
        Assert.True(stoneBody.UseGravity);
        Assert.True(fighter.Transform.Position.Z > 5f, "the fighter was not pushed back");
    }
}
