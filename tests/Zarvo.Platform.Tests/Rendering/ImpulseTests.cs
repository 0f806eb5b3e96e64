/*
 * Checks camera shake from the single impulse up to the rig. An ImpulseSource adds impulses to the
 * list held by RenderWorld, and a CameraRig turns the active ones into an Offset that moves the
 * camera's ViewPosition but not its Transform. Frames must run for an impulse to age and be
 * dropped. The last tests build impulses directly, where time is passed in by hand.
 */
using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Rendering;

public class ImpulseTests
{
    [Fact]
    public void An_impulse_shakes_the_rig_then_decays_to_exactly_nothing()
    {
        using var t = new TestHost();
        var rig = t.Engine.CreateObject("Rig").AddComponent<CameraRig>();
        var camera = rig.SceneObject.CreateChild("Camera").AddComponent<Camera>();
        var source = t.Engine.CreateObject("Source").AddComponent<ImpulseSource>();
        source.Duration = 0.5f;
        t.Frames(1);

        source.GenerateImpulse();
        var early = PeakOffset(t, rig, frames: 10);
        var late = PeakOffset(t, rig, frames: 10);

        Assert.True(early > 0.01f, $"early peak {early}");
        Assert.True(late < early, $"late peak {late} should be below early {early}");
        // Transform stays at rest while the shake shows only in ViewPosition, so game code that
        // reads the transform is not disturbed.
        Assert.NotEqual(camera.Transform.Position, camera.ViewPosition);

        // With the 20 frames before, this outlasts the 0.5 s duration. The checks below are exact,
        // so no small remainder may be left in the offset.
        t.Frames(12);
        Assert.Equal(0, t.Engine.Services.Get<RenderWorld>().Impulses.ActiveCount);
        Assert.Equal(Vector3.Zero, rig.Offset);
        Assert.Equal(camera.Transform.Position, camera.ViewPosition);
    }

    [Fact]
    public void Clearing_stops_every_shake_at_once()
    {
        using var t = new TestHost();
        var rig = t.Engine.CreateObject("Rig").AddComponent<CameraRig>();
        var source = t.Engine.CreateObject("Source").AddComponent<ImpulseSource>();
        // Long enough that both impulses are still active after 3 frames, so the zero count later
        // can only come from clearing.
        source.Duration = 5f;
        source.GenerateImpulse();
        source.GenerateImpulseWithForce(2f);
        t.Frames(3);
        Assert.Equal(2, t.Engine.Services.Get<RenderWorld>().Impulses.ActiveCount);

        rig.ClearAllImpulses();

        Assert.Equal(0, t.Engine.Services.Get<RenderWorld>().Impulses.ActiveCount);
        // No frame runs after clearing, so the offset must drop to zero at once.
        Assert.Equal(Vector3.Zero, rig.Offset);
    }

    [Theory]
    [InlineData(-0.1)]
    [InlineData(0.4)]
    [InlineData(1.0)]
    public void An_impulse_outside_its_lifetime_has_no_offset(double age)
    {
        var impulse = new CameraImpulse(new Vector3(1, 1, 0), Frequency: 10f, Duration: 0.4f, StartTime: 0);
        // The impulse starts at 0, so age equals time. It is still silent at -0.1, and the end is
        // exclusive: at exactly 0.4 the offset is already zero.
        Assert.Equal(Vector3.Zero, impulse.OffsetAt(age));
    }

    [Fact]
    public void A_disabled_rig_does_not_shake()
    {
        using var t = new TestHost();
        var rig = t.Engine.CreateObject("Rig").AddComponent<CameraRig>();
        var source = t.Engine.CreateObject("Source").AddComponent<ImpulseSource>();
        source.GenerateImpulse();
        t.Frames(2);
        Assert.NotEqual(Vector3.Zero, rig.Offset);

        rig.Enabled = false;
        // The impulse is not cleared here; the rig itself must report zero while disabled, without
        // another frame.
        Assert.Equal(Vector3.Zero, rig.Offset);
    }

    /// <summary>
    /// Steps the host as it measures, so two calls in a row cover consecutive spans. The largest
    /// length is kept because a single sample could fall where the shake crosses its rest position.
    /// </summary>
    private static float PeakOffset(TestHost t, CameraRig rig, int frames)
    {
        var peak = 0f;
        for (var i = 0; i < frames; i++)
        {
            t.Frames(1);
            peak = MathF.Max(peak, rig.Offset.Length());
        }

        return peak;
    }

    [Fact]
    public void Pruning_drops_only_finished_impulses_and_keeps_the_others_in_order()
    {
        var impulses = new CameraImpulses();
        var a = new CameraImpulse(Vector3.UnitX, 10, 1f, 0);
        var b = new CameraImpulse(Vector3.UnitY, 10, 5f, 0);
        var c = new CameraImpulse(Vector3.UnitZ, 10, 0.5f, 1);
        var d = new CameraImpulse(Vector3.One, 10, 3f, 1);
        impulses.Add(a);
        impulses.Add(b);
        impulses.Add(c);
        impulses.Add(d);

        // At 1.5, a ended at 1 and c ends at exactly 1 + 0.5 = 1.5, so both go; b lasts until 5
        // and d until 4.
        impulses.Prune(1.5);

        Assert.Equal(new[] { b, d }, impulses.Active);
    }
}
