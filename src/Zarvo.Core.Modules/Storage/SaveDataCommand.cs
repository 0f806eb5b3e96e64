/*
 * Asks the storage to write the record under the model's full type name and completes with the
 * bool it returns. The nested factory holds the storage, so DataModel and LoadDataCommand supply
 * only the model.
 */
using Zarvo.Core.Commands;

namespace Zarvo.Storage;

/// <summary>Writes a model's record under its key; completes with whether the store took it.</summary>
public class SaveDataCommand : AbstractCommand
{
#pragma warning disable IDE1006 // the design names this field so
    private readonly IStorage _storage;
    private readonly IPersistence _data;
#pragma warning restore IDE1006

    public SaveDataCommand(IStorage storage, IPersistence data)
    {
        _storage = storage;
        _data = data;
    }

    /// <summary>
    /// Completion is reported inside this call, so a Completed handler has to be attached first, as
    /// LoadDataCommand does.
    /// </summary>
    public override void Execute() => OnCompleted(_storage.Save(_data, _data.GetDefaultSaveKey()));

    public sealed class Factory
    {
        private readonly IStorage m_storage;

        public Factory(IStorage storage)
        {
            m_storage = storage;
        }

        public SaveDataCommand Create(IPersistence data) => new(m_storage, data);
    }
}
