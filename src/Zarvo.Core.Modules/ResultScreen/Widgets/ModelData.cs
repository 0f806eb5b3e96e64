using Zarvo.Core.UI;
using Zarvo.Platform.Scenes;

namespace Zarvo.ResultScreen.Widgets;

public class ModelData : UIPanelData
{
    /// <summary>A scene object, or the root of a template instance to copy.</summary>
    public SceneObject? Model3d { get; set; }
}
