using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>
/// Fades and gates a whole subtree. Alphas multiply down the hierarchy and the flags combine (all must allow),
/// stopping at a group that ignores its parents. A subtree whose combined alpha is 0 is invisible and, unlike a
/// merely dim one, takes no input and blocks none: what cannot be seen cannot be clicked.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float m_alpha = 1f;

    /// <summary>0 to 1.</summary>
    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: buttons below do not react, but still catch the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: elements below let the pointer through to whatever is beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined state of every enabled group on the object and its ancestors.</summary>
    public static GroupState StateOf(SceneObject o)
    {
        var state = GroupState.Open;
        for (var node = o; node != null; node = node.Parent)
        {
            var stop = false;
            // Straight over the components: buttons ask this on every press, and a list per level adds up.
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { Enabled: true, IsDestroyed: false } g)
                {
                    continue;
                }

                state = state.Combine(g);
                stop |= g.IgnoreParentGroups;
            }

            if (stop)
            {
                break;
            }
        }

        return state;
    }
}
