using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Rendering;

/// <summary>
/// Gives a vertex-animated object its own phase: the third component of texture-coordinate set 3 of the object's
/// own copy of its mesh. An offset of 0 or less takes a random one in 0..1000 from the engine's generator.
/// </summary>
public sealed class VertexAnimationShifter : Component
{
    public const int Channel = 3;

    public MeshRenderer? Filter { get; set; }

    public int Offset { get; set; }

    /// <summary>The phase written into the mesh.</summary>
    public int Value { get; private set; }

    protected override void Awake()
    {
        Filter ??= GetComponent<MeshRenderer>();
        Value = Offset;
        if (Value <= 0)
        {
            Value = (int)(Engine.Random.Value * 1000f);
        }

        if (Filter?.Mesh is not { } shared)
        {
            return;
        }

        var mesh = shared.Clone();
        var uvs = mesh.GetUvs(Channel) ?? new Vector4[mesh.VertexCount];
        for (var i = 0; i < uvs.Length; i++)
        {
            uvs[i] = uvs[i] with { Z = Value };
        }

        mesh.SetUvs(Channel, uvs);
        Filter.Mesh = mesh;
    }
}
