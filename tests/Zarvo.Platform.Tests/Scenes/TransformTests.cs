/*
 * Checks the transform's conventions and arithmetic on objects in a headless engine: axis
 * directions under yaw, composition through a parent, reparenting, aiming and Euler angles. No
 * frame is run, so each pose has to be current as soon as a property is set. Vectors are compared
 * through Near.
 */
using System.Numerics;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Scenes;

public sealed class TransformTests
{
    /// <summary>
    /// Allows a distance of 1e-4, since rotations go through trigonometry and rarely give exact
    /// floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public static TheoryData<float, Vector3, Vector3> YawCases => new()
    {
        // yaw degrees, forward, right: positive yaw turns toward the right (left-handed, Y up)
        { 0f, Vector3.UnitZ, Vector3.UnitX },
        { 90f, Vector3.UnitX, -Vector3.UnitZ },
        { 180f, -Vector3.UnitZ, -Vector3.UnitX },
        { -90f, -Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(YawCases))]
    public void Yaw_turns_forward_toward_right(float yaw, Vector3 forward, Vector3 right)
    {
        using var t = new TestHost();
        var o = t.Engine.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Near(forward, o.Transform.Forward);
        Near(right, o.Transform.Right);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    [Fact]
    public void World_pose_composes_through_parents_and_survives_reparenting()
    {
        using var t = new TestHost();
        var parent = t.Engine.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0,0,1) is scaled by 2 to (0,0,2), turned by the 90 degree yaw to
        // (2,0,0), then moved by the parent's (10,0,0) to (12,0,0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // Detaching keeps the world pose, so the parent's scale of 2 moves into the child's own
        // local scale and the child becomes a root of the active scene.
        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Near(Vector3.UnitX, child.Transform.Forward);
        Assert.Contains(child, t.Engine.Scenes.ActiveScene.RootObjects);

        // Parenting an object to its own child would close a loop in the hierarchy, so it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.CreateChild("below").Transform));
    }

    [Fact]
    public void Look_at_faces_the_target_and_euler_angles_round_trip()
    {
        using var t = new TestHost();
        var o = t.Engine.CreateObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LookAt(new Vector3(4, 2, 7));
        // The offset to the target is (3,0,4) with length 5, so forward should be (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), o.Transform.Forward);

        // Three different non-zero angles make a swapped or dropped axis visible when they are
        // read back.
        o.Transform.EulerAngles = new Vector3(30, 45, 10);
        Near(new Vector3(30, 45, 10), o.Transform.EulerAngles);
    }
}
