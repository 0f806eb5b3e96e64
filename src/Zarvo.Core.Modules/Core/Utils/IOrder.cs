namespace Zarvo.Core.Utils;

/// <summary>Something that sorts by an explicit order value; lower comes first.</summary>
public interface IOrder
{
    int Order { get; }
}
