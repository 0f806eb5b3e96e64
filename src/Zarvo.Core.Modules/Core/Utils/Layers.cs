using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Utils;

/// <summary>The framework's named layers, defined in the platform's shared layer table.</summary>
public static class Layers
{
    public const string DEFAULT = "Default";
    public const string UI = "UI";
    public const string UI3D = "UI3D";
    public const string BOMB = "Bomb";
    public const string FLY_ITEM = "FlyItem";
    public const string HOURGLASS = "Hourglass";
    public const string HOURGLASS_BALL = "HourglassBall";

    // The framework's layers in the shared table; the engine's own (Default, UI) are defined by the platform.
    private static readonly int DefaultIndex = LayerRegistry.NameToLayer(DEFAULT);
    private static readonly int UiIndex = LayerRegistry.NameToLayer(UI);
    private static readonly int Ui3DIndex = LayerRegistry.Define(UI3D, 8);
    private static readonly int BombIndex = LayerRegistry.Define(BOMB, 9);
    private static readonly int FlyItemIndex = LayerRegistry.Define(FLY_ITEM, 10);
    private static readonly int HourglassIndex = LayerRegistry.Define(HOURGLASS, 11);
    private static readonly int HourglassBallIndex = LayerRegistry.Define(HOURGLASS_BALL, 12);

    public static int DEFAULT_INDEX => DefaultIndex;

    public static int UI_INDEX => UiIndex;

    public static int UI3D_INDEX => Ui3DIndex;

    public static int BOMB_INDEX => BombIndex;

    public static int FLY_ITEM_INDEX => FlyItemIndex;

    public static int HOURGLASS_INDEX => HourglassIndex;

    public static int HOURGLASS_BALL_INDEX => HourglassBallIndex;

    /// <summary>Every framework layer is defined before a name is looked up, so lookups see the whole table.</summary>
    public static int NameToLayer(string name) => Ui3DIndex >= 0 ? LayerRegistry.NameToLayer(name) : -1;

    /// <summary>Sets the layer on the object and every descendant, inactive ones included.</summary>
    public static void SetLayerOnAll(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
        {
            SetLayerOnAll(child.SceneObject, layer);
        }
    }
}
