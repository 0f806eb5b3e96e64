using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Utils;

public static class SceneObjectTools
{
    /// <summary>
    /// The world box around every active renderer under the object that has a mesh with a non-empty box;
    /// the empty box at the origin when there is none.
    /// </summary>
    public static Bounds GetSceneObjectBounds(SceneObject obj)
    {
        Bounds? total = null;
        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Mesh == null)
            {
                continue;
            }

            var world = WorldBounds(renderer.Mesh.Bounds, renderer.Transform.LocalToWorldMatrix);
            if (world.Size == Vector3.Zero)
            {
                continue;
            }

            total = total is { } t ? t.Encapsulate(world) : world;
        }

        return total is { } b ? b with { Size = Vector3.Abs(b.Size) } : new Bounds(Vector3.Zero, Vector3.Zero);
    }

    private static Bounds WorldBounds((Vector3 Min, Vector3 Max) local, Matrix4x4 toWorld)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            var p = Vector3.Transform(corner, toWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }
}
