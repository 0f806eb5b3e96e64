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

    /// <summary>
    /// How far the view may back off from its nearest framing: farther, a fighter's face and stones are too small to
    /// read, so past it the labels give way first and the view stays put.
    /// </summary>
    public const float MaxZoom = 1.8f;

    /// <summary>The widest label a fighter carries ("Hp 10 ."), in letter heights.</summary>
    public const float LabelWidthInHeights = 4.2f;

    private readonly List<Vector3> m_points = new(8);
    private readonly Fighter?[] m_fighters = new Fighter?[2];
    private Transform? m_player;
    private Transform? m_target;
    private Vector3 m_playerEased;
    private Vector3 m_targetEased;
    private float m_zoom = 1f;
    private readonly float m_distance = 5.5f;
    private readonly float m_height = 7.2f;

    /// <summary>To the player's right: from straight behind, its body hides the stone held in front of it.</summary>
    private readonly float m_side = 0.9f;

    /// <summary>Below the opponent's feet, which lifts the player's whole figure into the picture.</summary>
    private readonly float m_lookHeight = -2.2f;

    /// <summary>Slow enough that a dodge's quick step reads as a glide of the picture.</summary>
    private readonly float m_followSharpness = 1.5f;

    /// <summary>The opponent is followed more tightly: the view turns after its sidesteps instead of backing off to keep it in.</summary>
    private readonly float m_targetSharpness = 3.5f;

    /// <summary>Backing off is quick (a fighter must not leave the picture), closing in again is slow.</summary>
    private readonly float m_zoomOutSharpness = 12f;
    private readonly float m_zoomInSharpness = 1.5f;

    /// <summary>How far the view is backed off from its nearest framing, from 1 to <see cref="MaxZoom"/>.</summary>
    internal float Zoom => m_zoom;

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

    /// <summary>The part of the viewport (bottom-left origin shares) the HUD and the fight's cues leave free on a screen of this size.</summary>
    public static (float Bottom, float Top) FreeBand(float screenWidth, float screenHeight)
    {
        var (_, bottom, top) = DuelHud.FighterArea(screenWidth, screenHeight);
        return (bottom, top);
    }

    /// <summary>The free part's left edge, as a share of the screen's width (a landscape window's cues take a column there).</summary>
    public static float FreeLeft(float screenWidth, float screenHeight) => DuelHud.FighterArea(screenWidth, screenHeight).Left;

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
        m_targetEased = Vector3.Lerp(m_targetEased, m_target!.Position, 1f - MathF.Exp(-m_targetSharpness * dt));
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

        // Where the cues take a column at the left, the view turns so the picture centres in the rest of the screen;
        // a turn about the view's own point keeps each zoom on one line, so the fit stays linear in it.
        var screen = Engine.Screen;
        var left = DuelHud.FighterArea(screen.Width, screen.Height).Left;
        if (left > 0f && GetComponent<Camera>() is { } camera)
        {
            var tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * camera.Aspect;
            var yaw = -MathF.Atan(left * tanHalf);
            look = near + Vector3.Transform(look - near, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        }

        return (look + ((near - look) * zoom), look);
    }

    private void Apply(float zoom)
    {
        var (position, look) = Frame(zoom);
        Transform.Position = position;
        Transform.LookAt(look);
    }

    /// <summary>
    /// The nearest framing that shows both fighters and their labels in the free part of the screen, from 1 up to
    /// <see cref="MaxZoom"/>; when none does, the nearest that shows both fighters, and failing that <see cref="MaxZoom"/>.
    /// <para>
    /// Backing off moves the view along its own line of sight, so its turn stays the same and each point's clip
    /// coordinates change linearly with the zoom: every edge a point must keep clear of is one linear bound on the
    /// zoom, and the nearest framing is the tightest of them, found from one view instead of a search over many.
    /// </para>
    /// </summary>
    internal float FitZoom()
    {
        var camera = GetComponent<Camera>();
        var fighters = m_fighters;
        if (camera == null || fighters[0] == null || fighters[1] == null)
        {
            return 1f;
        }

        var savedPosition = Transform.Position;
        var savedRotation = Transform.Rotation;
        var (near, look) = Frame(1f);
        Apply(1f);
        var viewProjection = camera.ViewProjectionMatrix;
        var projection = camera.ProjectionMatrix;
        Transform.Position = savedPosition;
        Transform.Rotation = savedRotation;

        // Going from zoom 1 to z moves the view back by (z - 1) × this distance, which adds it to every view depth.
        var back = Vector3.Distance(near, look);
        var perDepth = new Vector4(projection.M31, projection.M32, projection.M33, projection.M34) * back;
        var screen = Engine.Screen;
        var (leftEdge, bottom, top) = DuelHud.FighterArea(screen.Width, screen.Height);
        var bodies = new ZoomBounds(1f, MaxZoom);
        var labels = new ZoomBounds(1f, MaxZoom);
        var points = m_points;
        foreach (var f in fighters)
        {
            var fighter = f!;
            points.Clear();
            OutlineOf(fighter, points, out var label);
            foreach (var point in points)
            {
                Keep(ref bodies, Vector4.Transform(new Vector4(point, 1f), viewProjection), perDepth, Vector2.Zero, leftEdge, bottom, top);
            }

            if (label is { } at)
            {
                Keep(ref labels, Vector4.Transform(new Vector4(at, 1f), viewProjection), perDepth, LabelHalfExtent(fighter.InfoText!, screen.Width, screen.Height), leftEdge, bottom, top);
            }
        }

        // The fighters come before their labels; with no framing that shows both fighters, the view backs off as far as it may.
        var all = new ZoomBounds(MathF.Max(bodies.Low, labels.Low), MathF.Min(bodies.High, labels.High));
        return all.Low <= all.High ? all.Low : bodies.Low <= bodies.High ? bodies.Low : MaxZoom;
    }

    /// <summary>
    /// Narrows the zooms to those where a point (its clip coordinates at zoom 1 and their change per zoom) is in
    /// front of the view and, with its half extent, inside the margins of the free band. In clip space each test
    /// (x / w ≥ edge and the like, with w &gt; 0) is linear in the zoom.
    /// </summary>
    private static void Keep(ref ZoomBounds bounds, Vector4 clip, Vector4 perZoom, Vector2 half, float leftEdge, float bottom, float top)
    {
        // The viewport's x is (x / w + 1) / 2, so x ≥ lo there means x + w (1 - 2 lo) ≥ 0 in clip space.
        var left = (2f * (leftEdge + FitMargin + half.X)) - 1f;
        var right = (2f * (1f - FitMargin - half.X)) - 1f;
        var low = (2f * (bottom + FitMargin + half.Y)) - 1f;
        var high = (2f * (top - FitMargin - half.Y)) - 1f;
        bounds.AtLeastZero(clip.W - 1e-6f, perZoom.W);
        bounds.AtLeastZero(clip.X - (left * clip.W), perZoom.X - (left * perZoom.W));
        bounds.AtLeastZero((right * clip.W) - clip.X, (right * perZoom.W) - perZoom.X);
        bounds.AtLeastZero(clip.Y - (low * clip.W), perZoom.Y - (low * perZoom.W));
        bounds.AtLeastZero((high * clip.W) - clip.Y, (high * perZoom.W) - perZoom.Y);
    }

    /// <summary>The zooms still allowed, as an interval; empty once <see cref="Low"/> passes <see cref="High"/>.</summary>
    private struct ZoomBounds(float low, float high)
    {
        public float Low = low;
        public float High = high;

        /// <summary>Keeps the zooms z where a + b (z - 1) ≥ 0.</summary>
        public void AtLeastZero(float a, float b)
        {
            if (MathF.Abs(b) < 1e-9f)
            {
                if (a < 0f)
                {
                    High = float.NegativeInfinity;
                }

                return;
            }

            var z = 1f - (a / b);
            if (b > 0f)
            {
                Low = MathF.Max(Low, z);
            }
            else
            {
                High = MathF.Min(High, z);
            }
        }
    }
}
