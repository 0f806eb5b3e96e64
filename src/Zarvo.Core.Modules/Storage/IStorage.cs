using R3;

namespace Zarvo.Storage;

/// <summary>Reads and writes records as JSON texts in the preferences store. Every call completes before it returns.</summary>
public interface IStorage
{
    /// <summary>Delivers one bool on subscription: whether a non-empty text is stored under the key.</summary>
    Observable<bool> HasProperty(string propertyName);

    /// <summary>Reads the text under the key into a fresh record and installs it; delivers whether that worked.</summary>
    Observable<bool> Load<T>(T loadingObject, string keyName)
        where T : IPersistence;

    /// <summary>Writes the record under the key and asks the store to persist it; false when either failed (logged).</summary>
    bool Save<T>(T savingObject, string keyName)
        where T : IPersistence;

    /// <summary>
    /// Moves the text under <paramref name="formerKey"/> to <paramref name="keyName"/> unless a text is already
    /// there; the former key is removed only once the store has written the new one. True when anything moved or was removed.
    /// </summary>
    bool MoveText(string formerKey, string keyName);
}
