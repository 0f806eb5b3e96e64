using System.Numerics;
using Raylib_cs;

namespace Zarvo.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU, with the version it was made from.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(Raylib_cs.Mesh mesh, int version)
    {
        Mesh = mesh;
        Version = version;
    }

    public Raylib_cs.Mesh Mesh { get; }

    public int Version { get; }

    public long LastUsedFrame { get; set; }

    /// <summary>
    /// Copies our mesh into Raylib's buffers. Each triangle's last two corners swap: our front faces wind
    /// clockwise on screen (left-handed), OpenGL's counter-clockwise.
    /// </summary>
    public static GpuMesh Upload(Platform.Rendering.Mesh source)
    {
        var mesh = new Raylib_cs.Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var uv0 = source.GetUvs(0);
        for (var i = 0; i < source.VertexCount; i++)
        {
            vertices[i] = source.Vertices[i];
            normals[i] = source.Normals[i];
            uvs[i] = uv0 == null ? Vector2.Zero : new Vector2(uv0[i].X, uv0[i].Y);
        }

        // Texture-coordinate set 3 (a vertex animation's phase and friends) travels in the tangent slot.
        if (source.GetUvs(3) is { } uv3)
        {
            mesh.AllocTangents();
            var tangents = mesh.TangentsAs<Vector4>();
            for (var i = 0; i < source.VertexCount; i++)
            {
                tangents[i] = uv3[i];
            }
        }

        if (source.Colors is { } colors)
        {
            mesh.AllocColors();
            var bytes = mesh.ColorsAs<byte>();
            for (var i = 0; i < source.VertexCount; i++)
            {
                var (r, g, b, a) = colors[i].ToBytes();
                bytes[i * 4] = r;
                bytes[(i * 4) + 1] = g;
                bytes[(i * 4) + 2] = b;
                bytes[(i * 4) + 3] = a;
            }
        }

        var indices = mesh.IndicesAs<ushort>();
        for (var t = 0; t < source.TriangleCount; t++)
        {
            indices[t * 3] = (ushort)source.Indices[t * 3];
            indices[(t * 3) + 1] = (ushort)source.Indices[(t * 3) + 2];
            indices[(t * 3) + 2] = (ushort)source.Indices[(t * 3) + 1];
        }

        Raylib.UploadMesh(ref mesh, false);
        ReleaseCpuCopies(ref mesh);
        return new GpuMesh(mesh, source.Version);
    }

    /// <summary>
    /// Raylib keeps the arrays a mesh was uploaded from for as long as the mesh lives, though drawing reads only its
    /// buffers on the GPU: each mesh would be held twice. A changed mesh is uploaded anew from our own copy. The indices
    /// stay: Raylib draws a mesh as indexed only while it still has them.
    /// </summary>
    private static unsafe void ReleaseCpuCopies(ref Raylib_cs.Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals);
        mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords);
        mesh.TexCoords = null;
        Raylib.MemFree(mesh.Tangents);
        mesh.Tangents = null;
        Raylib.MemFree(mesh.Colors);
        mesh.Colors = null;
    }

    public void Unload() => Raylib.UnloadMesh(Mesh);
}
