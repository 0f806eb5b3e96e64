using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>
/// Keeps the view high behind the player's right shoulder, looking at the opponent, so a portrait screen
/// shows the player in the lower part, the stone it holds beside its head rather than hidden by it, and
/// the opponent up the middle whichever way the two have moved.
/// <para>
/// The view follows eased positions of the two fighters, so a dodge glides the picture instead of swinging it,
/// and it backs off along its line of sight until both fighters and their labels sit inside the part of the
/// screen the HUD leaves free, at whatever shape the window has.
/// </para>
/// </summary>
internal sealed class DuelCamera : Component
{
    /// <summary>Room kept free inside the HUD's free part, as a share of the screen, so easing never lets a fighter slip out.</summary>
    public const float FitMargin = 0.035f;

    /// <summary>How far the view may back off from its nearest framing.</summary>
    public const float MaxZoom = 3.5f;

    /// <summary>The widest label a fighter carries ("Hp 10 ."), in letter heights.</summary>
    public const float LabelWidthInHeights = 4.2f;

    private readonly List<Vector3> m_points = new(8);
    private readonly Fighter?[] m_fighters = new Fighter?[2];
    private Transform? m_player;
    private Transform? m_target;
    private Vector3 m_playerEased;
    private Vector3 m_targetEased;
    private float m_zoom = 1f;
    private float m_lastFit = 1f;
    private Camera? m_camera;
    private readonly float m_distance = 5.5f;
    private readonly float m_height = 7.2f;

    /// <summary>To the player's right: from straight behind, its body hides the stone held in front of it.</summary>
    private readonly float m_side = 0.9f;

    /// <summary>Below the opponent's feet, which lifts the player's whole figure into the picture.</summary>
    private readonly float m_lookHeight = -2.2f;

    /// <summary>Slow enough that a dodge's quick step reads as a glide of the picture.</summary>
    private readonly float m_followSharpness = 1.5f;

    /// <summary>Backing off is quick (a fighter must not leave the picture), closing in again is slow.</summary>
    private readonly float m_zoomOutSharpness = 12f;
    private readonly float m_zoomInSharpness = 1.5f;

    /// <summary>How close the last frame's fit is taken to still hold: within the search's own precision and a little.</summary>
    public const float FitTolerance = 0.002f;

    /// <summary>Frames a new fight's two fighters, jumping there at once.</summary>
    public void SnapTo(Transform? player, Transform? target)
    {
        m_player = player;
        m_target = target;
        m_fighters[0] = player?.SceneObject.GetComponent<Fighter>();
        m_fighters[1] = target?.SceneObject.GetComponent<Fighter>();
        Snap();
    }

    /// <summary>Jumps to the framing at once (a new fight), instead of gliding there.</summary>
    public void Snap()
    {
        if (!HasFighters())
        {
            return;
        }

        m_playerEased = m_player!.Position;
        m_targetEased = m_target!.Position;
        m_zoom = FitZoom();
        Apply(m_zoom);
    }

    /// <summary>The part of the viewport (bottom-left origin shares) the HUD leaves free on a screen of this size.</summary>
    public static (float Bottom, float Top) FreeBand(float screenWidth, float screenHeight) => DuelHud.FreeBand(screenWidth, screenHeight);

    /// <summary>A fighter's outline points and its label's centre, in world space.</summary>
    public static void OutlineOf(Fighter fighter, List<Vector3> into, out Vector3? label)
    {
        ArgumentNullException.ThrowIfNull(fighter);
        ArgumentNullException.ThrowIfNull(into);
        var p = fighter.Transform.Position;
        var r = FighterTemplate.BodyRadius;
        for (var i = 0; i < 2; i++)
        {
            var y = i * FighterTemplate.BodyHeight;
            into.Add(p + new Vector3(r, y, 0));
            into.Add(p + new Vector3(-r, y, 0));
            into.Add(p + new Vector3(0, y, r));
            into.Add(p + new Vector3(0, y, -r));
        }

        label = fighter.InfoText is { } text ? text.WorldPosition : null;
    }

    /// <summary>A label's half size on screen, as viewport shares (the renderer scales letters with the screen's height).</summary>
    public static Vector2 LabelHalfExtent(TextLabel3D label, float screenWidth, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(label);
        var height = MathF.Max(6f, label.FontSize * screenHeight / 960f);
        return new Vector2(height * LabelWidthInHeights / 2f / MathF.Max(1f, screenWidth), height / 2f / MathF.Max(1f, screenHeight));
    }

    protected override void LateUpdate()
    {
        if (!HasFighters())
        {
            return;
        }

        var dt = Engine.Time.DeltaTime;
        var k = 1f - MathF.Exp(-m_followSharpness * dt);
        m_playerEased = Vector3.Lerp(m_playerEased, m_player!.Position, k);
        m_targetEased = Vector3.Lerp(m_targetEased, m_target!.Position, k);
        var wanted = FitZoom();
        var sharpness = wanted > m_zoom ? m_zoomOutSharpness : m_zoomInSharpness;
        m_zoom += (wanted - m_zoom) * (1f - MathF.Exp(-sharpness * dt));
        Apply(m_zoom);
    }

    private bool HasFighters() =>
        m_player != null && m_target != null && !m_player.SceneObject.IsDestroyed && !m_target.SceneObject.IsDestroyed;

    private (Vector3 Position, Vector3 Look) Frame(float zoom)
    {
        var flat = new Vector3(m_targetEased.X - m_playerEased.X, 0, m_targetEased.Z - m_playerEased.Z);
        var along = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var right = new Vector3(along.Z, 0, -along.X);
        var near = m_playerEased - (along * m_distance) + (Vector3.UnitY * m_height) + (right * m_side);
        var look = m_targetEased + (Vector3.UnitY * m_lookHeight);
        return (look + ((near - look) * zoom), look);
    }

    private void Apply(float zoom)
    {
        var (position, look) = Frame(zoom);
        Transform.Position = position;
        Transform.LookAt(look);
    }

    /// <summary>
    /// The nearest framing that shows both fighters and their labels in the free part of the screen. Most frames the
    /// last frame's answer still holds (it fits, a hair nearer does not): two tries instead of a dozen for the search.
    /// </summary>
    private float FitZoom()
    {
        var camera = m_camera != null && !m_camera.IsDestroyed ? m_camera : m_camera = GetComponent<Camera>();
        var fighters = m_fighters;
        if (camera == null || fighters[0] == null || fighters[1] == null)
        {
            return 1f;
        }

        var savedPosition = Transform.Position;
        var savedRotation = Transform.Rotation;
        float low = 1f, high = MaxZoom;
        var last = m_lastFit;
        if (!Fits(camera, fighters, low))
        {
            if (last - FitTolerance > low && Fits(camera, fighters, last) && !Fits(camera, fighters, last - FitTolerance))
            {
                low = last;
            }
            else
            {
                for (var i = 0; i < 12; i++)
                {
                    var mid = (low + high) / 2f;
                    if (Fits(camera, fighters, mid))
                    {
                        high = mid;
                    }
                    else
                    {
                        low = mid;
                    }
                }

                low = high;
            }
        }

        Transform.Position = savedPosition;
        Transform.Rotation = savedRotation;
        m_lastFit = low;
        return low;
    }

    private bool Fits(Camera camera, Fighter?[] fighters, float zoom)
    {
        Apply(zoom);
        var screen = Engine.Screen;
        var (bottom, top) = FreeBand(screen.Width, screen.Height);
        var points = m_points;
        foreach (var f in fighters)
        {
            var fighter = f!;
            points.Clear();
            OutlineOf(fighter, points, out var label);
            foreach (var point in points)
            {
                if (!Inside(camera.WorldToViewportPoint(point), Vector2.Zero, bottom, top))
                {
                    return false;
                }
            }

            if (label is { } at && !Inside(camera.WorldToViewportPoint(at), LabelHalfExtent(fighter.InfoText!, screen.Width, screen.Height), bottom, top))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Inside(Vector3 viewport, Vector2 half, float bottom, float top) =>
        viewport.Z > 0f
        && viewport.X - half.X >= FitMargin && viewport.X + half.X <= 1f - FitMargin
        && viewport.Y - half.Y >= bottom + FitMargin && viewport.Y + half.Y <= top - FitMargin;
}
