/*
 * Runs one endless routine from Start: it clears the engine's impulses, fires the configured
 * source, grows the marker frame by frame, then pauses. Update shares only the clearing step, so
 * pressing Z leaves the cycle running. Source and marker may each be null, and the routine then
 * skips that part.
 */
using System.Collections;
using System.Numerics;
using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>A test rig for the camera impulse: a shake every second with a marker that grows from half size; Z calms the camera.</summary>
public sealed class ImpulseTester : Component
{
    private ImpulseSource? m_impulseSource;
    private SceneObject? m_view;
    private Vector3 m_maxScale = Vector3.One;

    public int Impulses { get; private set; }

    /// <summary>The impulse it fires and the marker it grows to <paramref name="maxScale"/>.</summary>
    internal void Configure(ImpulseSource? impulseSource, SceneObject? view, Vector3 maxScale)
    {
        m_impulseSource = impulseSource;
        m_view = view;
        m_maxScale = maxScale;
    }

    protected override void Start() => StartRoutine(Loop());

    protected override void Update()
    {
        if (Engine.Input.IsKeyPressedThisFrame(Key.Z))
        {
            ClearImpulses();
        }
    }

    private void ClearImpulses() => Engine.Rendering().Impulses.Clear();

    private IEnumerator Loop()
    {
        while (true)
        {
            ClearImpulses();
            m_impulseSource?.GenerateImpulse();
            // Counts rounds, including those with no source to fire.
            Impulses++;
            if (m_view != null)
            {
                m_view.Transform.LocalScale = new Vector3(0.5f);
                // Exact comparison can end the loop because Toward returns the target itself on
                // its last step.
                while (m_view.Transform.LocalScale != m_maxScale)
                {
                    var scale = m_view.Transform.LocalScale;
                    var step = 3f * Engine.Time.DeltaTime;
                    m_view.Transform.LocalScale = new Vector3(Toward(scale.X, m_maxScale.X, step), Toward(scale.Y, m_maxScale.Y, step), Toward(scale.Z, m_maxScale.Z, step));
                    yield return null;
                }
            }

            // The second starts after the growth: 0.5 to 1 at 3 per second adds about 0.17 s to
            // each round.
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>
    /// Also shrinks, when the target is below the value.
    /// </summary>
    private static float Toward(float value, float target, float step) => Math.Abs(target - value) <= step ? target : value + (MathF.Sign(target - value) * step);
}
