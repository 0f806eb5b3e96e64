using R3;

// Stored type tags name this namespace; it must not follow the folder.
namespace Modules.Core.Modules.Scripts.Model.Item;

/// <summary>Something the user owns in a quantity. Items are related by <see cref="Id"/>, never by identity.</summary>
public interface IItem
{
    ReadOnlyReactiveProperty<double> ReactiveValue { get; }

    string? Id { get; set; }

    double Value { get; set; }

    bool IsEquipable { get; }
}
