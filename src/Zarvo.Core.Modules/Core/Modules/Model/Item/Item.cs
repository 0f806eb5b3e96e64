using R3;

namespace Modules.Core.Modules.Scripts.Model.Item;

public abstract class Item : IItem
{
    private readonly ReactiveProperty<double> m_reactiveValue = new(0);
#pragma warning disable IDE1006 // the design names this field so
    private double _value;
#pragma warning restore IDE1006

    public string? Id { get; set; }

    public ReadOnlyReactiveProperty<double> ReactiveValue => m_reactiveValue;

    /// <summary>Writing notifies <see cref="ReactiveValue"/> subscribers (only when the value changes).</summary>
    public double Value
    {
        get => _value;
        set
        {
            _value = value;
            m_reactiveValue.Value = value;
        }
    }

    public abstract bool IsEquipable { get; set; }
}
