namespace Zarvo.Platform.Audio;

/// <summary>Effects are loaded whole and may overlap; music is streamed.</summary>
public enum AudioSourceKind
{
    Effect = 0,
    Music,
}
