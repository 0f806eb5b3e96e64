using Zarvo.Platform.Loop;

namespace Zarvo.Platform.Audio;

/// <summary>
/// The engine's sound output. A host opens a device with <see cref="Install"/>; when that fails the game runs on
/// silent, with one warning in the log. Without any install (headless runs) sources go to a silent backend quietly.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    public const string NoDeviceWarning = "No audio device is available: sound is off.";

    private readonly Engine m_engine;

    private AudioSystem(Engine engine, IAudioBackend backend)
    {
        m_engine = engine;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    public bool IsSilent => !Backend.IsAudible;

    /// <summary>
    /// Opens the device the host offers; a null result, an exception or a backend that is not audible means there is
    /// no device, and the silent backend takes its place.
    /// </summary>
    public static AudioSystem Install(Engine engine, Func<IAudioBackend?> openDevice)
    {
        if (engine.Services.TryGet<AudioSystem>(out var existing))
        {
            return existing;
        }

        IAudioBackend? device = null;
        string? reason = null;
        try
        {
            device = openDevice();
        }
        catch (Exception e)
        {
            reason = e.Message;
        }

        if (device is not { IsAudible: true })
        {
            device?.Dispose();
            engine.Log.Warning(reason == null ? NoDeviceWarning : $"{NoDeviceWarning} ({reason})");
            device = new SilentAudioBackend();
        }

        return Register(engine, device);
    }

    /// <summary>The installed system, or a silent one installed now.</summary>
    public static AudioSystem Get(Engine engine) =>
        engine.Services.TryGet<AudioSystem>(out var existing) ? existing : Register(engine, new SilentAudioBackend());

    public void Run(FrameStage stage) => Backend.Update(m_engine.Time.UnscaledDeltaTime);

    public void Dispose() => Backend.Dispose();

    private static AudioSystem Register(Engine engine, IAudioBackend backend)
    {
        var system = new AudioSystem(engine, backend);
        engine.Services.Set(system);
        engine.AddSystem(FrameStage.PostLateUpdate, system);
        return system;
    }
}
