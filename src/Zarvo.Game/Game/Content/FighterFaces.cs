using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>A face the fighters can wear: the whole head (skin, hair, eyes, brows, mouth) as one vertex-coloured mesh.</summary>
internal sealed record FighterFace(string Id, Mesh Head);

/// <summary>
/// The faces a <see cref="FighterSkin"/> may name, built once from small parts laid on the head's sphere (radius
/// <see cref="HeadRadius"/> about <see cref="HeadCentre"/>, looking along +Z). Each face is one mesh with the head it
/// sits on, coloured per vertex, so a head draws in one call whatever its face.
/// </summary>
internal static class FighterFaces
{
    public const string Calm = "calm";
    public const string Happy = "happy";
    public const string Fierce = "fierce";
    public const string Sleepy = "sleepy";

    /// <summary>The faces the game draws, by id: what a skin may name.</summary>
    public static readonly IReadOnlyList<string> Ids = [Calm, Happy, Fierce, Sleepy];

    public const float HeadRadius = 0.22f;
    public static readonly Vector3 HeadCentre = new(0, 0.2f, 0);

    private const float EyeX = 0.078f;
    private const float EyeY = 0.035f;
    private const float BrowY = 0.1f;
    private const float MouthY = -0.085f;

    private static readonly Mesh Eye = MeshBuilder.Sphere(0.03f, 10, 6);
    private static readonly Mesh Bar = MeshBuilder.Box(new Vector3(1f, 1f, 1f));
    private static readonly Mesh Glint = MeshBuilder.Sphere(0.011f, 6, 4);

    private static readonly (Mesh, Matrix4x4)[] BareHead =
    {
        (MeshBuilder.Sphere(HeadRadius, 14, 10), Matrix4x4.CreateTranslation(HeadCentre)),
        (MeshBuilder.Sphere(0.045f, 8, 5), Matrix4x4.CreateTranslation(0, 0.17f, 0.215f)),
        (MeshBuilder.Sphere(0.05f, 8, 5), Matrix4x4.CreateScale(0.6f, 1f, 1f) * Matrix4x4.CreateTranslation(-0.215f, 0.19f, 0)),
        (MeshBuilder.Sphere(0.05f, 8, 5), Matrix4x4.CreateScale(0.6f, 1f, 1f) * Matrix4x4.CreateTranslation(0.215f, 0.19f, 0)),
    };

    // Short hair: a cap over the crown and the back of the head, clear of the forehead and the ears.
    private static readonly (Mesh, Matrix4x4) Hair =
        (MeshBuilder.Sphere(0.228f, 14, 10), Matrix4x4.CreateScale(1.0f, 0.86f, 1.0f) * Matrix4x4.CreateTranslation(0, 0.252f, -0.03f));

    /// <summary>Every face by its id.</summary>
    public static IReadOnlyDictionary<string, FighterFace> Build()
    {
        var faces = new[]
        {
            Make(Calm, openEyes: true, browRoll: 0f, browLift: 0f, Mouth(width: 0.09f, curve: 0.012f)),
            Make(Happy, openEyes: true, browRoll: -8f, browLift: 0.012f, Mouth(width: 0.12f, curve: 0.03f)),
            Make(Fierce, openEyes: true, browRoll: 24f, browLift: -0.01f, Mouth(width: 0.1f, curve: -0.018f)),
            Make(Sleepy, openEyes: false, browRoll: -4f, browLift: 0.004f, Mouth(width: 0.06f, curve: 0f)),
        };
        return faces.ToDictionary(f => f.Id, StringComparer.Ordinal);
    }

    /// <summary>
    /// A part placed on the head's surface at (x, y) from the head's centre as seen from the front, lying flat on it,
    /// rolled by <paramref name="rollDegrees"/> (positive turns its right end up) and scaled along its own axes.
    /// </summary>
    public static Matrix4x4 OnHead(float x, float y, float rollDegrees, Vector3 scale, float lift = 0.004f)
    {
        var z = MathF.Sqrt(MathF.Max(0f, (HeadRadius * HeadRadius) - (x * x) - (y * y)));
        var normal = Vector3.Normalize(new Vector3(x, y, z));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        var up = Vector3.Cross(normal, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            normal.X, normal.Y, normal.Z, 0,
            0, 0, 0, 1);
        var at = HeadCentre + (normal * (HeadRadius + lift));
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(rollDegrees * MathUtil.Deg2Rad) * basis * Matrix4x4.CreateTranslation(at);
    }

    private static FighterFace Make(string id, bool openEyes, float browRoll, float browLift, (Mesh, Matrix4x4)[] mouth)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (var (mesh, at) in BareHead)
        {
            parts.Add((MeshColors.Tinted(mesh, DuelPalette.Skin), at));
        }

        parts.Add((MeshColors.Tinted(Hair.Item1, DuelPalette.Hair), Hair.Item2));
        var ink = new List<(Mesh, Matrix4x4)>(mouth);
        var brow = new Vector3(0.075f, 0.017f, 0.02f);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = EyeX * side;
            ink.Add(openEyes
                ? (Eye, OnHead(x, EyeY, 0f, new Vector3(0.85f, 1.25f, 0.45f)))
                : (Bar, OnHead(x, EyeY - 0.008f, 0f, new Vector3(0.06f, 0.012f, 0.014f))));

            // The inner end of each brow (toward the nose) goes down as the roll grows: a frown.
            ink.Add((Bar, OnHead(x * 1.05f, BrowY + browLift, browRoll * side, brow)));
        }

        foreach (var (mesh, at) in ink)
        {
            parts.Add((MeshColors.Tinted(mesh, DuelPalette.FaceInk), at));
        }

        // A white glint in each open eye keeps the face alive at the size a phone shows it.
        if (openEyes)
        {
            parts.Add((MeshColors.Tinted(Glint, Color.White), OnHead(-EyeX - 0.01f, EyeY + 0.014f, 0f, Vector3.One, lift: 0.017f)));
            parts.Add((MeshColors.Tinted(Glint, Color.White), OnHead(EyeX - 0.01f, EyeY + 0.014f, 0f, Vector3.One, lift: 0.017f)));
        }

        return new FighterFace(id, StaticBatching.Merge("Head " + id, parts.ToArray()));
    }

    /// <summary>A mouth of three short bars along a curve: a smile for a positive curve, a frown for a negative one.</summary>
    private static (Mesh, Matrix4x4)[] Mouth(float width, float curve)
    {
        var third = width / 3f;
        var bar = new Vector3(third * 1.15f, 0.016f, 0.016f);
        var tilt = MathF.Atan2(curve, third) * MathUtil.Rad2Deg;
        return new[]
        {
            (Bar, OnHead(-third, MouthY + curve, -tilt, bar)),
            (Bar, OnHead(0f, MouthY, 0f, bar)),
            (Bar, OnHead(third, MouthY + curve, tilt, bar)),
        };
    }
}
