using System.Runtime.Serialization;
using Newtonsoft.Json;
using R3;

namespace Modules.Core.Modules.Scripts.Model.Item;

public abstract class Item : IItem
{
    private readonly ReactiveProperty<double> m_reactiveValue = new(0);
#pragma warning disable IDE1006 // the design names this field so
    private double _value;
#pragma warning restore IDE1006
    private bool m_reading;

    public string? Id { get; set; }

    public ReadOnlyReactiveProperty<double> ReactiveValue => m_reactiveValue;

    /// <summary>Writing notifies <see cref="ReactiveValue"/> subscribers (only when the value changes).</summary>
    public double Value
    {
        get => _value;
        set
        {
            _value = value;
            if (!m_reading)
            {
                m_reactiveValue.Value = value;
            }
        }
    }

    public abstract bool IsEquipable { get; set; }

    // While an item is read, "Value" and "ReactiveValue" land apart so the two stored numbers can be compared:
    // the balance shown must be the balance stored, so an item whose numbers disagree fails the read.
    [OnDeserializing]
    private void OnReading(StreamingContext context)
    {
        m_reading = true;
        m_reactiveValue.Value = double.NaN;
    }

    [OnDeserialized]
    private void OnRead(StreamingContext context)
    {
        m_reading = false;
        var shown = m_reactiveValue.Value;
        if (!double.IsNaN(shown) && !shown.Equals(_value))
        {
            throw new JsonSerializationException($"Item '{Id}' stores \"Value\" {_value} but \"ReactiveValue\" {shown}.");
        }

        m_reactiveValue.Value = _value;
    }
}
