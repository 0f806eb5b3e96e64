using Newtonsoft.Json.Converters;

namespace Zarvo.Storage;

/// <summary>Materializes a stored record as a container-managed instance. Not installed by default.</summary>
public class CustomConverter<T> : CustomCreationConverter<T>
{
    private readonly IServiceProvider _container;

    public CustomConverter(IServiceProvider container)
    {
        _container = container;
    }

    public override T Create(Type objectType) => (T)_container.GetService(objectType)!;
}
