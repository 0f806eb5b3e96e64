namespace Zarvo.Storage;

/// <summary>A model whose record is one T, created with T's default constructor so there is always a record.</summary>
public class DataModel<T> : DataModel
    where T : class, new()
{
    public T Data { get; private set; } = new();

    public override object? Persistence
    {
        get => Data;
        set => Data = (T)value!;
    }
}
