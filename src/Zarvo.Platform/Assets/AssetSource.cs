namespace Zarvo.Platform.Assets;

/// <summary>
/// Produces an asset's object. <see cref="Read"/> does the slow part (file I/O, parsing) and may run on
/// a worker thread, so it must touch no scene state; it throws on failure.
/// </summary>
internal sealed class AssetSource
{
    public AssetSource(Func<object> read, bool touchesDisk, bool staysLoaded)
    {
        Read = read;
        TouchesDisk = touchesDisk;
        StaysLoaded = staysLoaded;
    }

    public Func<object> Read { get; }

    public bool TouchesDisk { get; }

    /// <summary>The object is kept for the run once loaded, so every caller shares one instance.</summary>
    public bool StaysLoaded { get; }
}
