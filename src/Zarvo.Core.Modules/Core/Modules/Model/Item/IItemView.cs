using System.Numerics;

namespace Modules.Core.Modules.Scripts.Model.Item;

/// <summary>How an item's 3D model is shown in the UI.</summary>
public interface IItemView
{
    float MultipleScale { get; }

    bool NeedOverrideRotation { get; }

    /// <summary>Euler angles in degrees.</summary>
    Vector3 OverrideRotation { get; }
}
