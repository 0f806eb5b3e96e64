using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Utils;

/// <summary>The project's named layers and their indices, resolved once on first use.</summary>
public static class Layers
{
    public const string DEFAULT = "Default";
    public const string UI = "UI";
    public const string UI3D = "UI3D";
    public const string BOMB = "Bomb";
    public const string FLY_ITEM = "FlyItem";
    public const string HOURGLASS = "Hourglass";
    public const string HOURGLASS_BALL = "HourglassBall";

    // The project's layer table: index of each named layer; -1 for a name it does not have.
    private static readonly string[] Table =
    {
        DEFAULT, "TransparentFX", "Ignore Raycast", string.Empty, "Water", UI, string.Empty, string.Empty,
        UI3D, BOMB, FLY_ITEM, HOURGLASS, HOURGLASS_BALL,
    };

    private static readonly Lazy<int> Default = new(() => NameToLayer(DEFAULT));
    private static readonly Lazy<int> Ui = new(() => NameToLayer(UI));
    private static readonly Lazy<int> Ui3d = new(() => NameToLayer(UI3D));
    private static readonly Lazy<int> Bomb = new(() => NameToLayer(BOMB));
    private static readonly Lazy<int> FlyItem = new(() => NameToLayer(FLY_ITEM));
    private static readonly Lazy<int> Hourglass = new(() => NameToLayer(HOURGLASS));
    private static readonly Lazy<int> HourglassBall = new(() => NameToLayer(HOURGLASS_BALL));

    public static int DEFAULT_INDEX => Default.Value;

    public static int UI_INDEX => Ui.Value;

    public static int UI3D_INDEX => Ui3d.Value;

    public static int BOMB_INDEX => Bomb.Value;

    public static int FLY_ITEM_INDEX => FlyItem.Value;

    public static int HOURGLASS_INDEX => Hourglass.Value;

    public static int HOURGLASS_BALL_INDEX => HourglassBall.Value;

    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(Table, name);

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
