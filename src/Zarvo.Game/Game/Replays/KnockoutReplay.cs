using System.Numerics;
using Zarvo.Game.Content;
using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Replays;

/// <summary>
/// The knockout shown again from the result screen: the fight's last seconds, slowed down, drawn on the fight's own
/// fighters (held still by their bodies meanwhile) and on stand-ins for its stones, the camera following the stone
/// that put the loser down. A tap or any key ends it early. The fighters, the camera and the card are put back after.
/// </summary>
public sealed class KnockoutReplay : IFrameSystem
{
    /// <summary>The pace of the slowed replay, as a share of the fight's own.</summary>
    public const float Pace = 0.35f;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly Vector3 Behind = new(1.6f, 2.2f, -4.5f);

    private readonly Engine m_engine;
    private readonly FightRecording m_recording;
    private readonly List<SceneObject?> m_ghosts = new(KnockoutTrack.MaxStones);
    private KnockoutClip? m_clip;
    private CanvasGroup? m_cover;
    private Transform? m_camera;
    private Component? m_follow;
    private Component? m_shaker;
    private (Vector3, Quaternion) m_cameraWas;
    private readonly (Vector3, Quaternion, bool)[] m_fightersWere = new (Vector3, Quaternion, bool)[2];
    private float m_elapsed;
    private int m_frames;

    public KnockoutReplay(Engine engine, FightRecording recording)
    {
        m_engine = engine;
        m_recording = recording;
    }

    /// <summary>Whether the last fight ended in a knockout that can be shown (its fighters still stand in the scene).</summary>
    public bool CanPlay => m_recording.Knockout is { } clip && !clip.Fight.Root.IsDestroyed && clip.Fight.Root.ActiveInHierarchy;

    public bool IsPlaying => m_clip != null;

    /// <summary>Seconds the slowed replay lasts.</summary>
    public float Duration => m_recording.Knockout is { } clip ? clip.StepCount * DuelPhysics.FixedStep / Pace : 0f;

    /// <summary>Shows the knockout; <paramref name="cover"/> (the result card) is hidden meanwhile. False when there is none.</summary>
    public bool Play(SceneObject? cover)
    {
        if (IsPlaying || !CanPlay)
        {
            return false;
        }

        var clip = m_recording.Knockout!;
        m_clip = clip;
        m_elapsed = 0f;
        m_frames = 0;
        if (cover != null)
        {
            m_cover = cover.GetComponent<CanvasGroup>() ?? cover.AddComponent<CanvasGroup>();
            m_cover.Alpha = 0f;
            m_cover.BlocksRaycasts = false;
        }

        var camera = m_engine.Rendering().MainCamera;
        m_camera = camera?.Transform;
        if (m_camera != null)
        {
            m_cameraWas = (m_camera.Position, m_camera.Rotation);
            m_follow = camera!.SceneObject.GetComponent<DuelCamera>();
            m_shaker = camera.SceneObject.GetComponentInParent<CameraShaker>();
            SetEnabled(m_follow, false);
            SetEnabled(m_shaker, false);
        }

        for (var i = 0; i < 2; i++)
        {
            var fighter = i == 0 ? clip.Fight.PlayerFighter : clip.Fight.BotFighter;
            m_fightersWere[i] = (fighter.Transform.Position, fighter.Transform.Rotation, fighter.Body?.IsKinematic ?? false);
            if (fighter.Body != null)
            {
                fighter.Body.IsKinematic = true;
            }
        }

        m_ghosts.Clear();
        for (var i = 0; i < clip.Stones.Length; i++)
        {
            m_ghosts.Add(StandIn(clip.Stones[i], clip.Fight.Root.Scene));
        }

        m_engine.AddSystem(FrameStage.PostUpdate, this);
        Show(0f);
        return true;
    }

    /// <summary>Ends the replay and puts everything back.</summary>
    public void Stop()
    {
        var clip = m_clip;
        if (clip == null)
        {
            return;
        }

        m_clip = null;
        m_engine.RemoveSystem(this);
        foreach (var ghost in m_ghosts)
        {
            m_engine.DestroyImmediate(ghost);
        }

        m_ghosts.Clear();
        for (var i = 0; i < 2; i++)
        {
            var fighter = i == 0 ? clip.Fight.PlayerFighter : clip.Fight.BotFighter;
            if (fighter.IsDestroyed)
            {
                continue;
            }

            var (position, rotation, kinematic) = m_fightersWere[i];
            fighter.Transform.Position = position;
            fighter.Transform.Rotation = rotation;
            if (fighter.Body != null)
            {
                fighter.Body.IsKinematic = kinematic;
            }
        }

        if (m_camera != null && !m_camera.SceneObject.IsDestroyed)
        {
            m_camera.Position = m_cameraWas.Item1;
            m_camera.Rotation = m_cameraWas.Item2;
        }

        SetEnabled(m_follow, true);
        SetEnabled(m_shaker, true);
        if (m_cover != null && !m_cover.IsDestroyed)
        {
            m_cover.Alpha = 1f;
            m_cover.BlocksRaycasts = true;
        }

        m_cover = null;
        m_camera = null;
    }

    void IFrameSystem.Run(FrameStage stage)
    {
        if (m_clip == null)
        {
            return;
        }

        // The tap that chose the replay is not the one that skips it.
        if (++m_frames > 1 && Skipped())
        {
            Stop();
            return;
        }

        if (m_clip.Fight.Root.IsDestroyed)
        {
            Stop();
            return;
        }

        m_elapsed += m_engine.Time.UnscaledDeltaTime;
        if (m_elapsed >= Duration)
        {
            Stop();
            return;
        }

        Show(m_elapsed * Pace / DuelPhysics.FixedStep);
    }

    /// <summary>Draws the clip at a fractional step.</summary>
    private void Show(float at)
    {
        var clip = m_clip!;
        var i = Math.Clamp((int)at, 0, clip.StepCount - 1);
        var j = Math.Min(i + 1, clip.StepCount - 1);
        var t = Math.Clamp(at - i, 0f, 1f);
        Place(clip.Fight.PlayerFighter.Transform, clip.Fighters[i * 2], clip.Fighters[j * 2], t, keepScale: true);
        Place(clip.Fight.BotFighter.Transform, clip.Fighters[(i * 2) + 1], clip.Fighters[(j * 2) + 1], t, keepScale: true);
        for (var s = 0; s < m_ghosts.Count; s++)
        {
            var ghost = m_ghosts[s];
            if (ghost == null)
            {
                continue;
            }

            var a = clip.StonePoses[(i * KnockoutTrack.MaxStones) + s];
            var b = clip.StonePoses[(j * KnockoutTrack.MaxStones) + s];
            ghost.SetActive(a.Shown);
            if (a.Shown)
            {
                Place(ghost.Transform, a, b.Shown ? b : a, t, keepScale: false);
            }
        }

        if (m_camera != null)
        {
            Aim(clip, i, j, t);
        }
    }

    /// <summary>Behind the final stone while it flies, else on the fighter who went down.</summary>
    private void Aim(KnockoutClip clip, int i, int j, float t)
    {
        var loser = Vector3.Lerp(clip.Fighters[(i * 2) + clip.Loser].Position, clip.Fighters[(j * 2) + clip.Loser].Position, t);
        var focus = loser + new Vector3(0f, 1f, 0f);
        var stoneShown = false;
        if (clip.FinalStone >= 0)
        {
            var a = clip.StonePoses[(i * KnockoutTrack.MaxStones) + clip.FinalStone];
            var b = clip.StonePoses[(j * KnockoutTrack.MaxStones) + clip.FinalStone];
            if (a.Shown)
            {
                focus = Vector3.Lerp(a.Position, b.Shown ? b.Position : a.Position, t);
                stoneShown = true;
            }
        }

        // From the side the stone came from, a little above: the stone in front, the loser behind it.
        var toward = loser - focus;
        toward.Y = 0f;
        var along = toward.LengthSquared() > 0.01f ? Vector3.Normalize(toward) : new Vector3(0f, 0f, clip.Loser == 0 ? -1f : 1f);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        var eye = focus - (along * (stoneShown ? -Behind.Z : 6f)) + (Vector3.UnitY * Behind.Y) + (side * Behind.X);
        m_camera!.Position = eye;
        m_camera.LookAt(focus);
    }

    private bool Skipped()
    {
        var input = m_engine.Input;
        if (input.PointerPressedThisFrame)
        {
            return true;
        }

        foreach (var key in Keys)
        {
            if (key != Key.None && input.IsKeyPressedThisFrame(key))
            {
                return true;
            }
        }

        return false;
    }

    private static void Place(Transform target, Pose a, Pose b, float t, bool keepScale)
    {
        target.Position = Vector3.Lerp(a.Position, b.Position, t);
        target.Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
        if (!keepScale)
        {
            target.LocalScale = Vector3.Lerp(a.Scale, b.Scale, t);
        }
    }

    /// <summary>A stone's look without its body: its mesh and material on an object of its own.</summary>
    private static SceneObject? StandIn(Stone stone, Scene scene)
    {
        var renderer = stone.View?.SceneObject.GetComponent<MeshRenderer>();
        if (renderer?.Mesh == null)
        {
            return null;
        }

        var ghost = scene.CreateObject("KnockoutStone");
        var drawn = ghost.AddComponent<MeshRenderer>();
        drawn.Mesh = renderer.Mesh;
        drawn.SharedMaterial = renderer.SharedMaterial;
        ghost.SetActive(false);
        return ghost;
    }

    private static void SetEnabled(Component? component, bool enabled)
    {
        if (component != null && !component.IsDestroyed)
        {
            component.Enabled = enabled;
        }
    }
}
