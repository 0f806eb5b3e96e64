/*
 * Places one model at a time under its own transform. Both setup methods first remove the existing
 * children, then parent the new model, reset its local pose and hand it to Fit. Fit measures the
 * model in that pose, scales it against the box and shifts it to the centre, so the pose must be
 * set before measuring.
 */
using System.Numerics;
using Modules.Core.Modules.Scripts.Model.Item;
using Zarvo.Core.Utils;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.UI.Utils;

/// <summary>
/// Hosts a 3D model inside a UI element: the model is scaled to fit <see cref="BorderBounds"/> (a box in the element's
/// space) and centred in it. Models are drawn on the shared "UI3D" layer, which the UI's 3D camera sees.
/// </summary>
public sealed class UI3DObject : Component
{
    private Transform? m_targetTransform;
    /// <summary>
    /// World bounds measured before the fitting scale is applied, so they are not the displayed
    /// size.
    /// </summary>
    private Bounds m_newObjectBounds;
    private Vector3 m_lastEulerAngles;

    public Bounds BorderBounds { get; set; } = new(Vector3.Zero, Vector3.One);

    /// <summary>
    /// Read only during setup; changing it later does not turn a model already shown.
    /// </summary>
    public Vector3 EulerAngles { get; set; }

    public Transform? TargetTransform => m_targetTransform;

    public Bounds NewObjectBounds => m_newObjectBounds;

    public Vector3 LastEulerAngles => m_lastEulerAngles;

    private Transform CachedTransform => Transform;

    /// <summary>Shows a copy of <paramref name="template"/> (or, with <paramref name="instantiateNew"/> false, the object itself) fitted to the box.</summary>
    public Transform? Setup(SceneObject? template, bool instantiateNew)
    {
        TransformTools.RemoveAllChildren(CachedTransform);
        if (template == null || template.IsDestroyed)
        {
            // With nothing to show, the children are already gone, yet the result is the transform
            // from the previous setup, or null if there was none.
            return m_targetTransform;
        }

        SceneObject model;
        if (instantiateNew)
        {
            if (template.SourceTemplate == null)
            {
                Engine.Log.Error($"'{template.Name}' is not a template instance, so it cannot be copied into '{Name}'.");
                return m_targetTransform;
            }

            model = template.SourceTemplate.Instantiate(Engine, SceneObject);
        }
        else
        {
            model = template;
            model.Transform.SetParent(CachedTransform);
        }

        model.Transform.LocalScale = template.Transform.LocalScale;
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalEulerAngles = EulerAngles;
        m_lastEulerAngles = EulerAngles;
        return Fit(model, 1f, null);
    }

    /// <summary>As <see cref="Setup"/> for an existing object, scaled again by the item view and turned as it asks.</summary>
    public Transform? SetupInstance(SceneObject? instance, IItemView itemView)
    {
        TransformTools.RemoveAllChildren(CachedTransform);
        if (instance == null || instance.IsDestroyed)
        {
            return m_targetTransform;
        }

        instance.Transform.SetParent(CachedTransform, worldPositionStays: false);
        instance.Transform.LocalScale = Vector3.One;
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalEulerAngles = EulerAngles;
        m_lastEulerAngles = EulerAngles;
        return Fit(instance, itemView.MultipleScale, itemView);
    }

    public void ClearModel() => TransformTools.RemoveAllChildren(CachedTransform);

    private Transform Fit(SceneObject model, float extraScale, IItemView? itemView)
    {
        Layers.SetLayerOnAll(model, Layers.UI3D_INDEX);
        m_targetTransform = model.Transform;
        m_newObjectBounds = SceneObjectTools.GetSceneObjectBounds(model);
        // Without a size no scale can be worked out, so the model is destroyed. Its transform is
        // still returned, so a non-null result does not prove that a model is visible.
        if (m_newObjectBounds.Size == Vector3.Zero)
        {
            if (itemView != null)
            {
                Engine.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Not found any renderer on {0} - so just remove it", model));
            }

            model.SetActive(false);
            Engine.Destroy(model);
            return model.Transform;
        }

        var host = CachedTransform;
        // The box is taken into world space to match the measured bounds. Turning a size can make
        // components negative: (2, 1, 1) turned 90° about Z becomes (-1, 2, 1), hence Abs.
        var box = new Bounds(host.TransformPoint(BorderBounds.Center), Vector3.Abs(host.TransformDirection(BorderBounds.Size * host.LossyScale)));
        var scale = TransformTools.Calculate3DObjectScale(m_newObjectBounds, box) * extraScale;
        model.Transform.LocalScale *= scale;
        // Scaling about the pivot also scales the offset of the model's centre. With the box
        // centred on the host, a centre 2 units up and scale 0.5, the model moves down 1; a host
        // scale of 2 makes that 0.5 locally.
        var local = host.InverseTransformDirection(box.Center - host.Position - (scale * (m_newObjectBounds.Center - host.Position)));
        model.Transform.LocalPosition = local / Safe(host.LossyScale);
        if (itemView is { NeedOverrideRotation: true })
        {
            // Applied after fitting, so scale and centring come from the pose under EulerAngles.
            model.Transform.LocalEulerAngles = itemView.OverrideRotation;
        }

        return model.Transform;
    }

    /// <summary>
    /// Turns zero components into 1 to keep the division finite: (2, 0, 1) becomes (2, 1, 1).
    /// </summary>
    private static Vector3 Safe(Vector3 v) => new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y, v.Z == 0 ? 1 : v.Z);
}
