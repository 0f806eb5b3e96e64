using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Utils;

public static class TransformTools
{
    /// <summary>
    /// Removes every child, last to first. While the game runs each is deactivated at once (so it stops
    /// showing and updating this frame) and destroyed at the end of the frame.
    /// </summary>
    public static void RemoveAllChildren(Transform transform, bool playing = true)
    {
        var engine = transform.SceneObject.Engine;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (playing)
            {
                child.SetActive(false);
                engine.Destroy(child);
            }
            else
            {
                engine.DestroyImmediate(child);
            }
        }
    }

    /// <summary>The uniform scale that fits the object's box inside the border box.</summary>
    public static float Calculate3DObjectScale(Bounds gObjectBounds, Bounds borderBounds)
    {
        var o = gObjectBounds.Size;
        var b = borderBounds.Size;
        return Math.Min(Math.Abs(b.X / o.X), Math.Min(Math.Abs(b.Y / o.Y), Math.Abs(b.Z / o.Z)));
    }
}
