using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.App.DevTools;

/// <summary>Turns its object about an axis and bobs it, so a still screenshot still shows a live frame.</summary>
public sealed class DemoSpinner : Component
{
    private Vector3 m_origin;

    public Vector3 Axis { get; set; } = Vector3.UnitY;

    public float DegreesPerSecond { get; set; } = 45f;

    public float BobHeight { get; set; }

    protected override void Start() => m_origin = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(Axis, DegreesPerSecond * Engine.Time.DeltaTime);
        if (BobHeight > 0)
        {
            Transform.LocalPosition = m_origin + (Vector3.UnitY * BobHeight * MathF.Sin((float)Engine.Time.Time * 2f));
        }
    }
}
