/*
 * Wires a storage, its log and the save and load factories over one preferences store, so a data
 * model can be used without a container. Model builds a model from these parts, and Errors shows
 * what was logged at error level.
 */
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Platform.Logging;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>Storage over a store, with the two command factories a data model is given by the container.</summary>
public sealed class StorageRig
{
    public StorageRig(Zarvo.Platform.Preferences.IPreferences? preferences = null)
    {
        Preferences = preferences ?? new FakePreferences();
        Log = new Log(Capture);
        Storage = new global::Zarvo.Storage.Storage(Preferences, Log, new StoredTypeBinder(UserModel.StoredItemTypes));
        SaveFactory = new SaveDataCommand.Factory(Storage);
        LoadFactory = new LoadDataCommand.Factory(Storage, SaveFactory);
    }

    public Zarvo.Platform.Preferences.IPreferences Preferences { get; }

    /// <summary>
    /// Works only over a FakePreferences; with another store passed in, the cast throws.
    /// </summary>
    public FakePreferences Fake => (FakePreferences)Preferences;

    public CapturingLogSink Capture { get; } = new();

    public Log Log { get; }

    public IStorage Storage { get; }

    public SaveDataCommand.Factory SaveFactory { get; }

    public LoadDataCommand.Factory LoadFactory { get; }

    /// <summary>
    /// The model comes back constructed but not loaded; the caller must call Load, as ResultRig
    /// does.
    /// </summary>
    public T Model<T>()
        where T : DataModel, new()
    {
        var model = new T();
        model.Construct(SaveFactory, LoadFactory);
        return model;
    }

    public IEnumerable<string> Errors => Capture.Messages(LogLevel.Error);
}
