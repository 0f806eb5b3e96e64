/*
 * Keeps the parent-child tree of scene objects and each node's local position, rotation and scale.
 * Only local values are stored: world getters recurse up Parent, and world setters convert back
 * through the parent before writing the local field. Moving a parent therefore moves its
 * descendants with nothing to update or invalidate. SetParent changes both sides of a link, then
 * tells the SceneObject, which updates its scene membership and runs activation callbacks if its
 * effective state changed.
 */
using System.Numerics;

namespace Zarvo.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// The world is left-handed like most engines' authoring tools: +X right, +Y up, +Z forward.
/// World values are derived from the parent chain on each read; trees here are shallow.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order, which SetSiblingIndex edits and GetSiblingIndex reads.
    /// </summary>
    private readonly List<Transform> m_children = new();
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// This is the live list, so reparenting or reordering a child inside a foreach over it makes
    /// the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => m_children;

    public int ChildCount => m_children.Count;

    public Transform GetChild(int index) => m_children[index];

    public Transform Root => Parent == null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set => m_localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        // Normalized on every write, so repeated rotations don't build up rounding drift in the
        // length.
        set => m_localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set => m_localScale = value;
    }

    /// <summary>Local rotation as degrees about X, Y, Z, applied Z first, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(m_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? m_localPosition : Parent.TransformPoint(m_localPosition);
        // With a parent at X 10 and scale 2, unrotated, world X 14 is stored as (14 - 10) / 2 = 2,
        // and reads back as 10 + 2 * 2.
        set => m_localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? m_localRotation : Quaternion.Normalize(Quaternion.Concatenate(m_localRotation, Parent.Rotation));
        // Concatenate applies its first argument first. The getter turns by local, then parent;
        // undoing the parent after the world rotation leaves the local one.
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World scale, ignoring the shear a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale => Parent == null ? m_localScale : Parent.LossyScale * m_localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row vectors: scale, then rotate, then translate).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);
            // Carries the parent's full matrix, so unlike LossyScale it keeps shear.
            return Parent == null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        // Undoes TransformPoint in reverse order: translation, then rotation, then scale.
        var unrotated = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(SafeDivide(unrotated.X, scale.X), SafeDivide(unrotated.Y, scale.Y), SafeDivide(unrotated.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// The new turn is applied after the current world rotation, so the axis is in world space.
    /// </summary>
    public void Rotate(Vector3 axis, float degrees) => Rotation = Quaternion.Concatenate(Rotation, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation
        // stays as it is.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under a new parent, by default keeping its world pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Starts at the new parent itself, so self-parenting is caught too. It runs before any
        // change, so a throw leaves the tree intact.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
            }
        }

        // Read before relinking, because these values derive from the old parent chain.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        Parent?.m_children.Remove(this);
        Parent = parent;
        parent?.m_children.Add(this);
        // Must follow the Parent assignment, which it reads to choose between adding a scene root
        // and adopting the parent's scene.
        SceneObject.OnParentChanged();

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 3 becomes local 2; a zero parent axis gives 0.
            m_localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }

        // Comes last so that callbacks see the final links and pose.
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// Searches direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in m_children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        Parent.m_children.Remove(this);
        // Clamped after the removal, so the upper bound is the shortened count: of three children,
        // index 2 or more puts this one last.
        Parent.m_children.Insert(Math.Clamp(index, 0, Parent.m_children.Count), this);
    }

    public int GetSiblingIndex() => Parent?.m_children.IndexOf(this) ?? 0;

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Leaves the child's Parent set and runs no scene or activation updates, unlike SetParent.
    /// </summary>
    internal void DetachChildQuietly(Transform child) => m_children.Remove(child);

    /// <summary>
    /// Gives 0 for a near-zero divisor, keeping infinity and NaN from collapsed scales out of
    /// stored values.
    /// </summary>
    private static float SafeDivide(float a, float b) => Math.Abs(b) < 1e-12f ? 0f : a / b;
}
