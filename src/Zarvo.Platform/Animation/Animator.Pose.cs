/*
 * Works out each layer's pose and writes it to the scene. BindLayer gathers the curves of a
 * layer's clips into one list of bindings with their rest values; WritePose samples the current
 * state's tracks over that rest pose, blends in the pose a fade started from, and writes the
 * result. Sample, From and Last run parallel to Bindings, so one index means the same transform
 * property in all four. Evaluate binds before the first pose and writes layers in ascending order,
 * because upper layers blend onto what lower ones wrote.
 */
using System.Numerics;
using Zarvo.Platform.Scenes;
using static Zarvo.Platform.Animation.AnimatorLayerRuntime;

namespace Zarvo.Platform.Animation;

/// <summary>Reading, sampling and writing the animated transforms.</summary>
public sealed partial class Animator
{
    /// <summary>
    /// Positions and scales travel in the vector half of a PoseValue and rotations in the other;
    /// the unused half stays default.
    /// </summary>
    private static PoseValue Read(PoseBinding b) => b.Property switch
    {
        ClipProperty.LocalPosition => new PoseValue(b.Transform!.LocalPosition, default),
        ClipProperty.LocalScale => new PoseValue(b.Transform!.LocalScale, default),
        _ => new PoseValue(default, b.Transform!.LocalRotation),
    };

    private static void Write(PoseBinding b, PoseValue v)
    {
        switch (b.Property)
        {
            case ClipProperty.LocalPosition:
                b.Transform!.LocalPosition = v.Vector;
                break;
            case ClipProperty.LocalScale:
                b.Transform!.LocalScale = v.Vector;
                break;
            default:
                b.Transform!.LocalRotation = v.Rotation;
                break;
        }
    }

    /// <summary>
    /// A component without a curve takes its rest value: with only Y keyed, X and Z come from the
    /// rest pose.
    /// </summary>
    private static PoseValue SampleTrack(PoseBinding b, ClipCurve c, float time)
    {
        if (b.Property == ClipProperty.LocalEulerAngles)
        {
            // Missing axes are filled in as degrees before the conversion, since a single axis
            // cannot be replaced in a quaternion.
            var e = new Vector3(
                c.X?.Evaluate(time) ?? b.RestEuler.X,
                c.Y?.Evaluate(time) ?? b.RestEuler.Y,
                c.Z?.Evaluate(time) ?? b.RestEuler.Z);
            return new PoseValue(default, MathUtil.FromEulerDegrees(e));
        }

        var r = b.Rest.Vector;
        return new PoseValue(new Vector3(c.X?.Evaluate(time) ?? r.X, c.Y?.Evaluate(time) ?? r.Y, c.Z?.Evaluate(time) ?? r.Z), default);
    }


    private void WritePose(AnimatorLayerRuntime layer, int layerIndex)
    {
        var bindings = layer.Bindings;
        if (bindings.Length == 0)
        {
            return;
        }

        var sample = layer.Sample;
        for (var i = 0; i < bindings.Length; i++)
        {
            // Starting from rest sends properties that only other states animate back to their
            // bound values, instead of leaving the previous state's pose on them.
            sample[i] = bindings[i].Rest;
        }

        var state = layer.States[layer.Current];
        var clip = state.Definition.Motion;
        if (clip != null)
        {
            var time = clip.ClipTime(layer.Seconds);
            foreach (var track in state.Tracks)
            {
                sample[track.Binding] = SampleTrack(bindings[track.Binding], track.Curve, time);
            }
        }

        // 0.1 s into a 0.4 s fade gives 0.25; without a fade, 1 selects the sample alone.
        var fade = layer.IsFading ? layer.FadeElapsed / layer.FadeDuration : 1f;
        // The base layer is written in full, whatever weight its definition has.
        var weight = layerIndex == 0 ? 1f : Math.Clamp(layer.Definition.Weight, 0f, 1f);
        for (var i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            var v = fade >= 1f ? sample[i] : PoseValue.Blend(b.Property, layer.From[i], sample[i], fade);
            // Stored before the weight test, so a layer at weight 0 still has a pose for Act to
            // start a fade from.
            layer.Last[i] = v;
            if (weight <= 0f || b.Transform == null || b.Transform.SceneObject.IsDestroyed)
            {
                continue;
            }

            // Read returns the transform as it stands, including anything lower layers wrote in
            // this evaluation.
            Write(b, weight >= 1f ? v : PoseValue.Blend(b.Property, Read(b), v, weight));
        }
    }

    private void BindLayer(AnimatorLayerRuntime layer)
    {
        var root = SceneObjectOrNull?.Transform;
        var bindings = new List<PoseBinding>();
        foreach (var state in layer.States)
        {
            var tracks = new List<Track>();
            var clip = state.Definition.Motion;
            if (clip != null && root != null)
            {
                foreach (var curve in clip.Curves)
                {
                    // States that animate the same path and property share one binding, which lets
                    // a fade blend them index by index.
                    var index = bindings.FindIndex(b => b.Path == curve.Path && b.Property == curve.Property);
                    if (index < 0)
                    {
                        var target = Resolve(root, curve.Path);
                        if (target == null)
                        {
                            Warn($"clip '{clip.Name}' animates '{curve.Path}', which is not below it");
                            continue;
                        }

                        var b = new PoseBinding(curve.Path, curve.Property, target, default, default);
                        var rest = Read(b);
                        bindings.Add(b with { Rest = rest, RestEuler = MathUtil.ToEulerDegrees(target.LocalRotation) });
                        index = bindings.Count - 1;
                    }

                    tracks.Add(new Track(index, curve));
                }
            }

            state.Tracks = tracks.ToArray();
        }

        layer.Bindings = bindings.ToArray();
        layer.Sample = new PoseValue[bindings.Count];
        layer.From = new PoseValue[bindings.Count];
        // Starting at rest lets a CrossFade requested before the first evaluation fade in from the
        // rest pose.
        layer.Last = bindings.Select(b => b.Rest).ToArray();
    }

    /// <summary>
    /// Descends one name at a time: "Body/Arm" finds Body from the root, then Arm from Body. An
    /// empty path is the root itself, and a missing step gives null.
    /// </summary>
    private static Transform? Resolve(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return root;
        }

        Transform? t = root;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null)
            {
                return null;
            }
        }

        return t;
    }
}
