namespace Zarvo.Core.UI;

/// <summary>Marker for types that provide panel paths.</summary>
public interface IPanelPathProvider
{
}
