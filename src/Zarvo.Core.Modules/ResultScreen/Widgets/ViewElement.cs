using Zarvo.Platform.Scenes;

namespace Zarvo.ResultScreen.Widgets;

/// <summary>Two sets of objects that take turns: the active set shows while the element is active, the inactive set otherwise.</summary>
public class ViewElement : Component
{
    public List<SceneObject> ActiveObjects { get; } = new();

    public List<SceneObject> InactiveObjects { get; } = new();

    public bool IsActive
    {
        get => ActiveObjects.Count > 0 && ActiveObjects[0] is { IsDestroyed: false } first && first.ActiveSelf;
        set
        {
            foreach (var o in ActiveObjects)
            {
                if (o is { IsDestroyed: false })
                {
                    o.SetActive(value);
                }
            }

            foreach (var o in InactiveObjects)
            {
                if (o is { IsDestroyed: false })
                {
                    o.SetActive(!value);
                }
            }
        }
    }
}
