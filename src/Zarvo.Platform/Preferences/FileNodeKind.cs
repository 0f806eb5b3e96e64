namespace Zarvo.Platform.Preferences;

/// <summary>What a path names on disk, as far as a load cares.</summary>
internal enum FileNodeKind
{
    Missing = 0,
    Regular = 1,
    Directory = 2,
    Pipe = 3,
    Device = 4,
    Socket = 5,
    Other = 6,
}
