namespace Zarvo.Storage;

/// <summary>
/// A record that can say whether a freshly read copy is one its model can hold. Storage asks before the
/// record replaces the model's data, so a record that fails never reaches the model.
/// </summary>
public interface IValidatedRecord
{
    /// <summary>Null when the record is sound; otherwise what is wrong with it, for the log.</summary>
    string? FindProblem();
}
