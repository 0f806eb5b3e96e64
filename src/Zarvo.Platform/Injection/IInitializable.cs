namespace Zarvo.Platform.Injection;

/// <summary>
/// A single instance the container initialises once its installation has finished, after queued
/// injection and eager creation, in ascending initialisation order of its binding.
/// </summary>
public interface IInitializable
{
    void Initialize();
}
