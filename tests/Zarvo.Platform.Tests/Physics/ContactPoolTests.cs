/*
 * Checks that the physics world can reuse its contact reports without mixing up pairs and without
 * allocating. The first two tests let one contact end around the time another begins and check the
 * names each listener is given. The other two warm the world up, mark the thread's allocated
 * bytes, run more frames and expect a difference of zero. Setup, lookups and assertions therefore
 * have to stay outside the measured stretch.
 */
using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Physics;

public sealed class ContactPoolTests
{
    [Fact]
    public void A_contact_ending_in_the_step_another_begins_reports_each_pair_with_its_own_sides()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var first = f.Box(new Vector3(-3, 0.5f, 0), "first");
        // A box rests at a height of 0.5, so this one hangs 0.06 above the ground. Without gravity
        // it stays there and touches nothing until it is put down.
        var second = f.Box(new Vector3(3, 0.56f, 0), "second");
        second.UseGravity = false;
        var firstLog = first.SceneObject.AddComponent<ContactRecorder>();
        var secondLog = second.SceneObject.AddComponent<ContactRecorder>();
        var seen = new List<(string Kind, string This, string Other)>();
        // Copies the names out during the callback, since the report object may be filled again
        // for a later contact.
        firstLog.OnEnter = c => seen.Add(("enter", c.ThisCollider.Name, c.Collider.Name));
        f.Frames(10);
        Assert.Equal(0, secondLog.Count("enter"));

        // The first box leaves the ground as the second one is put down on it: one pair ends, one begins.
        first.Transform.Position = new Vector3(-3, 5, 0);
        second.UseGravity = true;
        second.Transform.Position = new Vector3(3, 0.5f, 0);
        f.Frames(3);

        Assert.Equal(1, firstLog.Count("exit", "ground"));
        Assert.Equal(1, secondLog.Count("enter", "ground"));
        Assert.All(secondLog.Reports.Where(r => r.Kind != "exit").SelectMany(r => r.Points), p =>
        {
            Assert.Equal("second", p.ThisCollider.Name);
            Assert.Equal("ground", p.OtherCollider.Name);
        });
        // Single also fails on a second entry, so the first box must have reported the ground once
        // and nothing else.
        Assert.Equal(("enter", "first", "ground"), seen.Single());
    }

    [Fact]
    public void A_report_reused_for_a_later_contact_names_that_contact()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        Collision? kept = null;
        // Holds on to the first report after its callback has returned, while the contact with the
        // second box is reported.
        groundLog.OnEnter = c => kept ??= c;
        var a = f.Box(new Vector3(0, 0.5f, 0), "a");
        f.Frames(5);
        f.Engine.Destroy(a.SceneObject);
        // Lets the contact with the destroyed box end before another begins.
        f.Frames(2);

        var b = f.Box(new Vector3(4, 0.5f, 0), "b");
        f.Frames(5);

        Assert.Equal(1, groundLog.Count("enter", "a"));
        Assert.Equal(1, groundLog.Count("enter", "b"));
        Assert.All(groundLog.Reports.Where(r => r.Other == "b").SelectMany(r => r.Points), p => Assert.Equal("b", p.OtherCollider.Name));
        Assert.NotNull(kept);
    }

    [Fact]
    public void Contacts_that_begin_and_end_over_and_over_allocate_nothing_once_warm()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            var box = f.Box(new Vector3(i * 2f, 0.5f, 0), "box" + i);
            // A counter is used instead of the recorder, because storing reports would itself add
            // to the bytes measured.
            box.SceneObject.AddComponent<CountingListener>();
            boxes.Add(box);
        }

        // Called directly and not through a delegate, so the helper adds no allocation of its own.
        void Cycle()
        {
            // Every few frames half the boxes are lifted and the other half put down: half the contacts end, half begin.
            for (var frame = 0; frame < 80; frame++)
            {
                // The frame test sits in the loop condition, so boxes are moved on every fourth
                // frame only.
                for (var i = 0; i < boxes.Count && frame % 4 == 0; i++)
                {
                    // Box 0 is down at frame 0 (0 + 0 is even), up at frame 4 (0 + 1 is odd) and
                    // down again at frame 8. Odd boxes do the opposite.
                    boxes[i].Transform.Position = new Vector3(i * 2f, (i + (frame / 4)) % 2 == 0 ? 0.5f : 4f, 0);
                    // Clears the speed gained while falling, so it is not carried into the next
                    // placement.
                    boxes[i].Velocity = Vector3.Zero;
                }

                f.Frames(1);
            }
        }

        // A few rounds first, so the pools reach the most contacts at once whatever order the steps find them in.
        for (var warm = 0; warm < 3; warm++)
        {
            Cycle();
        }

        // Looked up before the mark, so the search is not counted.
        var listener = boxes[0].SceneObject.GetComponent<CountingListener>()!;
        var entersBefore = listener.Enters;
        var before = ThreadBytes.Mark();
        Cycle();
        var allocated = ThreadBytes.Since(before);

        // 80 frames give 20 placements, and box 0 is down in 10 of them. Each cycle ends with it
        // up, so the first placement of the next cycle counts as a new contact. The check proves
        // that contacts really happened while nothing was allocated.
        Assert.Equal(10, listener.Enters - entersBefore);
        Assert.Equal(0, allocated);
    }

    public static TheoryData<string> FirstTouches => new() { "landing on the ground", "meeting another body", "a child collider's first swing" };

    [Theory]
    [MemberData(nameof(FirstTouches))]
    public void A_bodys_first_touches_allocate_nothing_once_the_world_is_warm(string first)
    {
        using var f = new PhysicsFixture();
        f.World.ReserveContacts(16);
        f.Ground();

        // Made ahead, held up out of reach, so only its first touch falls inside the count.
        var late = f.Box(new Vector3(first == "meeting another body" ? 6 : 10, 3, 0), "late");
        late.UseGravity = false;
        f.Box(new Vector3(6, 0.5f, 0), "resting");
        var holder = f.Engine.CreateObject("holder");
        holder.Transform.Position = new Vector3(-10, 0.5f, 0);
        var held = holder.AddComponent<Rigidbody>();
        held.IsKinematic = true;
        var view = f.Engine.CreateObject("view");
        // The child takes its place relative to the holder, so its sphere starts at the holder's
        // position.
        view.Transform.SetParent(holder.Transform, worldPositionStays: false);
        view.AddComponent<SphereCollider>();

        // Boxes that fall, land and stack warm what the world keeps for any pair and any fall.
        f.Box(new Vector3(-4, 3, 0), "a");
        var b = f.Box(new Vector3(-2, 0.5f, 0), "b");
        f.Frames(60);
        // Dropped just above box "a", so that a box landing on another box is also part of the
        // warm-up.
        b.Transform.Position = new Vector3(-4, 1.6f, 0);
        b.Velocity = Vector3.Zero;
        f.Frames(60);
        // Confirms that the late box has not moved, so its first touch is still to come.
        Assert.Equal(0, late.Transform.Position.Y - 3, 3);

        var before = ThreadBytes.Mark();
        if (first == "a child collider's first swing")
        {
            view.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0);
        }
        else
        {
            late.UseGravity = true;
            // The box has hung still for 120 frames and may be asleep, so gravity alone might not
            // set it moving.
            late.WakeUp();
        }

        f.Frames(90);
        var allocated = ThreadBytes.Since(before);

        // Height at which the late box should end: 0.5 on the ground, 1.5 on top of the resting
        // box. In the child collider case it is never released and stays at 3. This shows that the
        // intended touch took place, or that the box was left alone.
        var expectedTop = first switch
        {
            "landing on the ground" => 0.5f,
            "meeting another body" => 1.5f,
            _ => 3f,
        };
        Assert.Equal(expectedTop, late.Transform.Position.Y, 1);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Does no more than count, so that listening costs no memory. The stay and exit callbacks are
    /// empty because the interface requires them.
    /// </summary>
    private sealed class CountingListener : Component, ICollisionListener
    {
        public int Enters { get; private set; }

        public void OnCollisionEnter(Collision collision) => Enters++;

        public void OnCollisionStay(Collision collision)
        {
        }

        public void OnCollisionExit(Collision collision)
        {
        }
    }
}
