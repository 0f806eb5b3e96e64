using Newtonsoft.Json.Converters;

namespace Zarvo.Storage;

/// <summary>Materializes a stored record as a container-managed instance. Not installed by default.</summary>
public class CustomConverter<T> : CustomCreationConverter<T>
{
#pragma warning disable IDE1006 // the design names this field so
    private readonly IServiceProvider _container;
#pragma warning restore IDE1006

    public CustomConverter(IServiceProvider container)
    {
        _container = container;
    }

    public override T Create(Type objectType) => (T)_container.GetService(objectType)!;
}
