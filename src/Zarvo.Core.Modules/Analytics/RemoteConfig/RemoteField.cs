namespace Zarvo.Analytics.RemoteConfig;

/// <summary>Marks a field of a <see cref="RemoteConfig"/> as overwritten from the remote value under <see cref="Name"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public abstract class RemoteField : Attribute
{
    /// <summary>Remote texts longer than this are refused whatever the field's kind.</summary>
    public const int MaxTextLength = 64 * 1024;

    protected RemoteField(string name)
    {
        Name = name;
    }

    /// <summary>The remote key.</summary>
    public string Name { get; }

    /// <summary>Parses a remote text into the field's value; false (and no usable value) when the text is not valid for it.</summary>
    public abstract bool TryParse(string? text, out object? value);
}
