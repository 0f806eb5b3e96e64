/*
 * Supplies the storage tests with a persistent model and its record. The record mixes plain,
 * nullable, reactive and list members, and several defaults differ from zero, so a member absent
 * from stored text can be told from one that was reset.
 */
using Modules.Core.Modules.Scripts.Model.Item;
using R3;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.Tests.Storage;

public sealed class SampleRecord
{
    public int Count { get; set; } = 3;

    public string? Name { get; set; }

    public double Amount { get; set; }

    public float Ratio { get; set; } = 2f;

    public bool Flag { get; set; } = true;

    public ReactiveProperty<int> Level { get; } = new(0);

    public List<IItem> Items { get; } = new();

    public int ReadOnlyCount => 7;
}

public sealed class SampleModel : DataModel<SampleRecord>
{
    public const string Key = "Zarvo.Core.Modules.Tests.Storage.SampleModel";
}

/// <summary>An item type that is not on the storable list.</summary>
public sealed class ForeignItem : global::Modules.Core.Modules.Scripts.Model.Item.Item
{
    public override bool IsEquipable { get; set; }
}
