namespace Zarvo.Storage;

/// <summary>An object whose record is kept in the preferences store.</summary>
public interface IPersistence
{
    /// <summary>True after a load that found nothing stored and wrote the entry first.</summary>
    bool JustCreate { get; set; }

    /// <summary>The record that is serialized; setting it installs a freshly loaded record.</summary>
    object? Persistence { get; set; }
}
