/*
 * Rests a box on a ground slab, lets real physics frames run and checks what a contact recorder
 * hears when it is attached late. One test attaches it in mid-touch, to either side of the
 * contact, and then lifts the box away; the other ends the touch first, so the recorder must stay
 * empty.
 */
using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Tests.Physics;

/// <summary>Touches nobody listens to are only tracked; a listener that comes while they go on hears them from the start.</summary>
public sealed class LateListenerTests
{
    public static TheoryData<string> Receivers => new() { "the box", "the ground", "the box's parent body, its collider on a child" };

    [Theory]
    [MemberData(nameof(Receivers))]
    public void A_listener_added_during_a_touch_hears_it_enter_then_stay_then_exit(string receiver)
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        Rigidbody box;
        SceneObject listenerHost;
        if (receiver == "the box's parent body, its collider on a child")
        {
            var o = f.Engine.CreateObject("box");
            // The ground's top is at -0.5 + 1/2 = 0, so a unit box centred at 0.5 touches it from
            // the start.
            o.Transform.Position = new Vector3(0, 0.5f, 0);
            box = o.AddComponent<Rigidbody>();
            o.CreateChild("shape").AddComponent<BoxCollider>();
            listenerHost = o;
        }
        else
        {
            box = f.Box(new Vector3(0, 0.5f, 0));
            listenerHost = receiver == "the ground" ? ground : box.SceneObject;
        }

        // Resting on the ground with nobody listening.
        f.Frames(30);
        var recorder = listenerHost.AddComponent<ContactRecorder>();
        f.Frames(3);

        Assert.Equal("enter", recorder.Reports.First().Kind);
        Assert.Equal(1, recorder.Count("enter"));
        Assert.True(recorder.Count("stay") >= 1, "no stay report after the enter");
        Assert.All(recorder.Reports, r => Assert.NotEmpty(r.Points));

        // From a height of 6 the box cannot fall back in two frames of 0.02 s, so no second enter
        // can follow the exit.
        box.Transform.Position = new Vector3(0, 6, 0);
        f.Frames(2);
        Assert.Equal(1, recorder.Count("exit"));
        Assert.Equal("exit", recorder.Reports.Last().Kind);
    }

    [Fact]
    public void A_touch_that_ends_before_anyone_listens_reports_no_exit_to_a_listener_added_after()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var box = f.Box(new Vector3(0, 0.5f, 0));
        f.Frames(10);
        // No frame runs between this move and the new recorder, so the world finds the touch ended
        // only when the listener is already there.
        box.Transform.Position = new Vector3(0, 6, 0);
        var recorder = ground.AddComponent<ContactRecorder>();
        f.Frames(3);

        Assert.Empty(recorder.Reports);
    }
}
