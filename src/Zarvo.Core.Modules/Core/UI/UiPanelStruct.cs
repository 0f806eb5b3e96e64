namespace Zarvo.Core.UI;

/// <summary>One panel's id, asset guid and path, as a value.</summary>
public readonly record struct UiPanelStruct(string Id, string Guid, string Path);
