/*
 * Places a 3D model in a UI holder while the widget is shown, and clears it from the holder on
 * hiding; without a holder or model only the base show runs.
 */
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Core.UI.Utils;
using Zarvo.Core.Utils;

namespace Zarvo.ResultScreen.Widgets;

public class Model3DWidget : UiAnimatedWidget<ModelData>
{
    public UI3DObject? ProductUI3DObject { get; set; }

    public bool Instantiate { get; set; } = true;

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        if (ProductUI3DObject == null || Data?.Model3d == null)
        {
            return;
        }

        var model = ProductUI3DObject.Setup(Data.Model3d, Instantiate);
        if (model != null)
        {
            model.SceneObject.SetActive(true);
            // The model and the objects under it take the holder's layer in place of their own.
            Layers.SetLayerOnAll(model.SceneObject, ProductUI3DObject.SceneObject.Layer);
        }
    }

    public override void HideWidget(bool immediate)
    {
        ProductUI3DObject?.ClearModel();
        base.HideWidget(immediate);
    }
}
