namespace Zarvo.Platform.Scenes;

/// <summary>
/// The one table of named layers (the <see cref="SceneObject.Layer"/> indices 0-31) that the engine, the framework
/// and the game share. Each part defines its names here; a second meaning for an index, or a second index for a
/// name, is refused at once, so two parts can never read one index two ways. Defining the same pair again is fine.
/// </summary>
public static class LayerRegistry
{
    public const int Count = 32;

    public const string Default = "Default";
    public const string TransparentFx = "TransparentFX";
    public const string IgnoreRaycast = "Ignore Raycast";
    public const string Water = "Water";
    public const string Ui = "UI";

    private static readonly object Gate = new();
    private static readonly string?[] Names = new string?[Count];
    private static readonly Dictionary<string, int> Indices = new(StringComparer.Ordinal);

    static LayerRegistry()
    {
        Define(Default, 0);
        Define(TransparentFx, 1);
        Define(IgnoreRaycast, 2);
        Define(Water, 4);
        Define(Ui, 5);
    }

    /// <summary>Names <paramref name="index"/> <paramref name="name"/> and returns the index.</summary>
    /// <exception cref="InvalidOperationException">the index already has another name, or the name another index</exception>
    public static int Define(string name, int index)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        lock (Gate)
        {
            if (Indices.TryGetValue(name, out var existing) && existing != index)
            {
                throw new InvalidOperationException($"Layer '{name}' is already layer {existing}; it cannot also be layer {index}.");
            }

            var holder = Names[index];
            if (holder != null && holder != name)
            {
                throw new InvalidOperationException($"Layer {index} is already '{holder}'; it cannot also be '{name}'.");
            }

            Names[index] = name;
            Indices[name] = index;
            return index;
        }
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        lock (Gate)
        {
            return Indices.TryGetValue(name, out var index) ? index : -1;
        }
    }

    /// <summary>The name of a layer, or empty for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int index)
    {
        if (index is < 0 or >= Count)
        {
            return string.Empty;
        }

        lock (Gate)
        {
            return Names[index] ?? string.Empty;
        }
    }

    /// <summary>A culling or collision mask with the named layers' bits set; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var index = NameToLayer(name);
            if (index >= 0)
            {
                mask |= 1 << index;
            }
        }

        return mask;
    }
}
