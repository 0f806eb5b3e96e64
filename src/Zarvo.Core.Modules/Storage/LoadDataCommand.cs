using R3;
using Zarvo.Core.Commands;

namespace Zarvo.Storage;

/// <summary>
/// Loads a model's record; when nothing is stored yet, writes the default record first and reads it back,
/// reporting <see cref="IPersistence.JustCreate"/>. A text under a key the model was stored under before is moved first.
/// </summary>
public class LoadDataCommand : AbstractCommand
{
#pragma warning disable IDE1006 // the design names this field so
    private readonly IStorage _storage;
    private readonly IPersistence _data;
    private readonly SaveDataCommand.Factory _saveDataFactory;
#pragma warning restore IDE1006

    public LoadDataCommand(IStorage storage, IPersistence data, SaveDataCommand.Factory saveDataFactory)
    {
        _storage = storage;
        _data = data;
        _saveDataFactory = saveDataFactory;
    }

    public override void Execute()
    {
        var key = _data.GetDefaultSaveKey();
        foreach (var former in _data.GetFormerSaveKeys())
        {
            _storage.MoveText(former, key);
        }

        _storage.HasProperty(key).Take(1).Subscribe(exists =>
        {
            if (exists)
            {
                LoadStored(key, justCreated: false);
                return;
            }

            var save = _saveDataFactory.Create(_data);
            save.Completed += OnCreated;
            save.Execute();

            void OnCreated(ICommand command, bool result)
            {
                command.Completed -= OnCreated;
                if (result)
                {
                    LoadStored(key, justCreated: true);
                    return;
                }

                // A disk that refuses the first write must not stop the boot: the record is in the store's
                // memory and the next save writes it again. Only a record that could not be stored at all fails.
                _storage.HasProperty(key).Take(1).Subscribe(stored =>
                {
                    if (stored)
                    {
                        LoadStored(key, justCreated: true);
                    }
                    else
                    {
                        OnCompleted(false);
                    }
                });
            }
        });
    }

    private void LoadStored(string key, bool justCreated) =>
        _storage.Load(_data, key).Take(1).Subscribe(res =>
        {
            _data.JustCreate = justCreated;
            OnCompleted(res);
        });

    public sealed class Factory
    {
        private readonly IStorage m_storage;
        private readonly SaveDataCommand.Factory m_saveFactory;

        public Factory(IStorage storage, SaveDataCommand.Factory saveFactory)
        {
            m_storage = storage;
            m_saveFactory = saveFactory;
        }

        public LoadDataCommand Create(IPersistence data) => new(m_storage, data, m_saveFactory);
    }
}
