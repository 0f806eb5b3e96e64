using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Content;

/// <summary>Colours meshes per vertex, so pieces of many colours merge into one mesh under one white material (one draw).</summary>
internal static class MeshColors
{
    /// <summary>A copy of the mesh with every vertex in one colour; the mesh itself is left as it was.</summary>
    public static Mesh Tinted(Mesh mesh, Color color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var copy = mesh.Clone();
        var colors = new Color[copy.VertexCount];
        Array.Fill(colors, color);
        copy.SetColors(colors);
        return copy;
    }
}
