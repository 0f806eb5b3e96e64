namespace Zarvo.Storage;

/// <summary>Marks a data-model class that the composition root registers by itself.</summary>
public interface IAutoBindDataModel
{
}
