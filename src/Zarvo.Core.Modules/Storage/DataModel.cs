using Zarvo.Platform.Injection;

namespace Zarvo.Storage;

/// <summary>Base of every persisted model: one record, stored under the model's full type name.</summary>
public abstract class DataModel : IPersistence
{
#pragma warning disable IDE1006 // the design names this field so
    private SaveDataCommand.Factory? _saveDataCommandFactory;
    private LoadDataCommand.Factory? _loadDataCommandFactory;
#pragma warning restore IDE1006

    public virtual bool JustCreate { get; set; }

    public abstract object? Persistence { get; set; }

    /// <summary>Filled in by the container once it has finished installing.</summary>
    [Inject]
    public void Construct(SaveDataCommand.Factory saveDataCommandFactory, LoadDataCommand.Factory loadDataCommandFactory)
    {
        _saveDataCommandFactory = saveDataCommandFactory;
        _loadDataCommandFactory = loadDataCommandFactory;
    }

    /// <summary>Saves now; the returned command has already completed (false when the store could not write).</summary>
    public virtual SaveDataCommand Save()
    {
        var command = SaveFactory.Create(this);
        command.Execute();
        return command;
    }

    /// <summary>Loads now; the returned command has already completed.</summary>
    public virtual LoadDataCommand Load()
    {
        var command = GetLoader();
        command.Execute();
        return command;
    }

    /// <summary>A load command for this model, not yet executed, for use as a step of a larger sequence.</summary>
    public LoadDataCommand GetLoader() => LoadFactory.Create(this);

    /// <summary>Registers a model class: one instance, bound as itself and as a <see cref="DataModel"/>, injected when installation finishes.</summary>
    public static T BindData<T>(DiContainer container)
        where T : DataModel, new() => (T)BindData(container, typeof(T));

    public static DataModel BindData(DiContainer container, Type type)
    {
        if (!typeof(DataModel).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete data model.", nameof(type));
        }

        var instance = (DataModel)Activator.CreateInstance(type)!;
        container.Bind(type).FromInstance(instance).AsSingle();
        container.Bind<DataModel>().FromInstance(instance).AsSingle();
        container.QueueForInject(instance);
        return instance;
    }

    private SaveDataCommand.Factory SaveFactory => _saveDataCommandFactory
        ?? throw new InvalidOperationException($"{GetType().Name} was used before its command factories were injected.");

    private LoadDataCommand.Factory LoadFactory => _loadDataCommandFactory
        ?? throw new InvalidOperationException($"{GetType().Name} was used before its command factories were injected.");
}
