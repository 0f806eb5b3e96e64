/*
 * Turns a fresh pointer press into feedback from whichever of the impulse, dust, counter and
 * camera rig have been assigned; the vignette flash then runs on over later frames as a routine.
 */
using System.Collections;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;

namespace Zarvo.App.DevTools;

/// <summary>A tap shakes the camera, flashes the vignette red and bursts dust from the rock.</summary>
public sealed class DemoFeedback : Component
{
    private Routine? m_flash;

    public ImpulseSource? Impulse { get; set; }

    public CameraRig? Rig { get; set; }

    public ParticleEmitter? Dust { get; set; }

    public TextLabel3D? Counter { get; set; }

    public int Taps { get; private set; }

    protected override void Update()
    {
        if (!Engine.Input.PointerPressedThisFrame)
        {
            return;
        }

        Taps++;
        Impulse?.GenerateImpulse();
        Dust?.Play();
        if (Counter != null)
        {
            Counter.Text = $"Hp {Math.Max(0, 3 - Taps)} .";
        }

        if (Rig != null)
        {
            // Two flashes at once would write to the same vignette, and the older one would
            // disable it while the newer was still running.
            StopRoutine(m_flash);
            m_flash = StartRoutine(Flash(Rig.Vignette));
        }
    }

    private IEnumerator Flash(Vignette vignette)
    {
        const float Duration = 0.5f;
        vignette.Enabled = true;
        var start = Engine.Time.Time;
        while (Engine.Time.Time - start < Duration)
        {
            var t = (float)((Engine.Time.Time - start) / Duration);
            // Half a sine wave: alpha rises from 0 to 0.6 at 0.25 s (t = 0.5) and falls back
            // towards 0 by 0.5 s.
            vignette.Color = vignette.Color.WithAlpha(0.6f * MathF.Sin(MathF.PI * t));
            yield return null;
        }

        vignette.Enabled = false;
    }
}
