using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// Merges scenery that never moves into one mesh per material, so it costs one draw instead of one per piece.
/// Call it once the scenery is placed (at scene build); moving a merged piece afterwards no longer moves its picture.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Renderers below <paramref name="root"/> that share a material (and layer, queue and sorting order) are drawn by one
    /// new renderer on a child "Combined …" of the root, holding their meshes placed in the root's space; the originals
    /// are switched off (their objects, colliders included, stay). Returns how many draws this saves.
    /// With <paramref name="directChildrenOnly"/> only pieces on the root and its direct children merge: a moving part
    /// (an animated limb) can then merge the pieces that are fixed to it and still move as one.
    /// </summary>
    public static int Combine(SceneObject root, bool directChildrenOnly = false)
    {
        var groups = new Dictionary<(Material Material, int Layer, int Order, int? Queue), List<MeshRenderer>>();
        // Inactive trees count too (a template builds under a suspended root); pieces switched off by their own do not.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var onRoot = r.SceneObject == root || r.Transform.Parent == root.Transform;
            if ((onRoot || !directChildrenOnly) && r.Enabled && IsShownBelow(r.SceneObject, root) && r.Mesh is { TriangleCount: > 0 } && r.SharedMaterial is { } material)
            {
                var key = (material, r.SceneObject.Layer, r.SortingOrder, r.RenderQueueOverride);
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = new List<MeshRenderer>();
                }

                list.Add(r);
            }
        }

        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toRoot);
        var saved = 0;
        foreach (var ((material, layer, order, queue), renderers) in groups)
        {
            if (renderers.Count < 2)
            {
                continue;
            }

            var start = 0;
            while (start < renderers.Count)
            {
                // A merged mesh keeps under the vertex limit; a long list becomes several merged meshes.
                var end = start;
                var vertices = 0;
                while (end < renderers.Count && (end == start || vertices + renderers[end].Mesh!.VertexCount <= Mesh.MaxVertices))
                {
                    vertices += renderers[end].Mesh!.VertexCount;
                    end++;
                }

                if (end - start > 1)
                {
                    var combined = root.CreateChild("Combined " + material.Name);
                    combined.Layer = layer;
                    var renderer = combined.AddComponent<MeshRenderer>();
                    var pieces = new (Mesh, Matrix4x4)[end - start];
                    for (var i = start; i < end; i++)
                    {
                        pieces[i - start] = (renderers[i].Mesh!, renderers[i].Transform.LocalToWorldMatrix * toRoot);
                    }

                    renderer.Mesh = Merge("Combined " + material.Name, pieces);
                    renderer.SharedMaterial = material;
                    renderer.SortingOrder = order;
                    renderer.RenderQueueOverride = queue;
                    for (var i = start; i < end; i++)
                    {
                        renderers[i].Enabled = false;
                    }

                    saved += end - start - 1;
                }

                start = end;
            }
        }

        return saved;
    }

    private static bool IsShownBelow(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null && p != root; p = p.Transform.Parent?.SceneObject)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One mesh holding every piece placed by its matrix (the pieces keep their own geometry).</summary>
    public static Mesh Merge(string name, ReadOnlySpan<(Mesh Mesh, Matrix4x4 Placement)> pieces)
    {
        var vertexCount = 0;
        var indexCount = 0;
        var withColors = true;
        var withUvs = true;
        foreach (var (m, _) in pieces)
        {
            vertexCount += m.VertexCount;
            indexCount += m.Indices.Count;
            withColors &= m.Colors != null;
            withUvs &= m.GetUvs(0) != null;
        }

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = withColors ? new Color[vertexCount] : null;
        var uvs = withUvs ? new Vector4[vertexCount] : null;
        var indices = new int[indexCount];
        var v = 0;
        var n = 0;
        foreach (var (mesh, place) in pieces)
        {
            // Normals go through the inverse transpose, so scaled pieces keep them square to their faces.
            Matrix4x4.Invert(place, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var uv0 = mesh.GetUvs(0);
            for (var k = 0; k < mesh.VertexCount; k++)
            {
                vertices[v + k] = Vector3.Transform(mesh.Vertices[k], place);
                var normal = Vector3.TransformNormal(mesh.Normals[k], normalMatrix);
                normals[v + k] = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : normal;
                if (colors != null)
                {
                    colors[v + k] = mesh.Colors![k];
                }

                if (uvs != null)
                {
                    uvs[v + k] = uv0![k];
                }
            }

            // A mirroring placement turns the winding inside out; swapping two corners turns it back.
            var mirrored = place.GetDeterminant() < 0;
            for (var t = 0; t < mesh.Indices.Count; t += 3)
            {
                indices[n + t] = v + mesh.Indices[t];
                indices[n + t + 1] = v + mesh.Indices[mirrored ? t + 2 : t + 1];
                indices[n + t + 2] = v + mesh.Indices[mirrored ? t + 1 : t + 2];
            }

            v += mesh.VertexCount;
            n += mesh.Indices.Count;
        }

        var merged = new Mesh(name);
        merged.SetGeometry(vertices, indices, normals, colors);
        if (uvs != null)
        {
            merged.SetUvs(0, uvs);
        }

        return merged;
    }
}
