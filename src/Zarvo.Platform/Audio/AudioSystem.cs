using Zarvo.Platform.Loop;

namespace Zarvo.Platform.Audio;

/// <summary>
/// The engine's sound output. It starts silent; the composition opens the host's device with <see cref="OpenDevice"/>,
/// and when that fails the game runs on silent, with one warning in the log. Headless runs stay silent quietly.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    public const string NoDeviceNotice = "No audio device is available: sound is off.";

    private readonly Engine m_engine;

    private AudioSystem(Engine engine, IAudioBackend backend)
    {
        m_engine = engine;
        Backend = backend;
    }

    public IAudioBackend Backend { get; private set; }

    public bool IsSilent => !Backend.IsAudible;

    /// <summary>
    /// Opens the device the host offers, in place of the silence; a null result, an exception or a backend that is
    /// not audible means there is no device, and the game stays silent. Sounds already playing silently stay so.
    /// </summary>
    public void OpenDevice(Func<IAudioBackend?> openDevice)
    {
        ArgumentNullException.ThrowIfNull(openDevice);
        if (Backend.IsAudible)
        {
            throw new InvalidOperationException("A sound device is already open on this engine.");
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
            // A machine without a sound card is a setting, not a fault: told once, in the log, and the game plays on silent.
            m_engine.Log.Info(reason == null ? NoDeviceNotice : $"{NoDeviceNotice} ({reason})");
            return;
        }

        var silent = Backend;
        Backend = device;
        silent.Dispose();
    }

    /// <summary>The clip's length in seconds as the sound output knows it (0 when unknown).</summary>
    public float LengthOf(AudioClip clip) => Backend.LengthOf(clip);

    public void Run(FrameStage stage) => Backend.Update(m_engine.Time.UnscaledDeltaTime);

    public void Dispose() => Backend.Dispose();

    internal static void Install(Engine engine)
    {
        var system = new AudioSystem(engine, new SilentAudioBackend());
        engine.Services.Add(system);
        engine.AddSystem(FrameStage.PostLateUpdate, system, FrameOrder.Audio);
    }
}
