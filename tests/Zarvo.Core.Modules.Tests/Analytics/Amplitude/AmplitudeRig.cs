using Zarvo.Analytics.Amplitude;
using Zarvo.Analytics.Services;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.Utils;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Reactive;

namespace Zarvo.Core.Modules.Tests.Analytics.Amplitude;

/// <summary>
/// An Amplitude client on a headless engine whose clock only moves when a frame runs, talking to the
/// emulator over loopback. Each frame waits (in real time) for the upload in flight to settle first, so
/// what happens depends on the game clock, not on how fast the machine answers.
/// </summary>
public sealed class AmplitudeRig : IDisposable
{
    public const string ApiKey = "sentinel-key-7f3a9c";
    public static readonly DateTimeOffset StartUtc = new(2026, 12, 24, 1, 0, 0, TimeSpan.Zero);

    private readonly FrameAction m_tick;

    public AmplitudeRig(EmulatorFixture emulator, string queuePath, AmplitudeSettings? settings = null, float frameTime = 0.25f)
    {
        Emulator = emulator;
        QueuePath = queuePath;
        Settings = settings ?? new AmplitudeSettings();
        Host = new HeadlessHost(new Log(Capture), frameTime);
        Time = new EngineTimeProvider(Host.Clock, StartUtc, Host.Engine.Log);
        Writer = new BackgroundFileWriter(Host.Engine.Log);
        Host.Engine.AddSystem(FrameStage.EarlyUpdate, Time);
        Client = NewClient();
        m_tick = new FrameAction(() => Client.Tick());
        Host.Engine.AddSystem(FrameStage.PostUpdate, m_tick);
    }

    public EmulatorFixture Emulator { get; }

    public string QueuePath { get; }

    public AmplitudeSettings Settings { get; }

    public CapturingLogSink Capture { get; } = new();

    public HeadlessHost Host { get; }

    public EngineTimeProvider Time { get; }

    public BackgroundFileWriter Writer { get; }

    public AmplitudeClient Client { get; private set; }

    public double Now => Host.Clock.Seconds;

    /// <summary>Stops the client as the game does when it quits, and starts a new one on the same queue file.</summary>
    public void Restart()
    {
        Client.Dispose();
        Writer.Flush();
        Client = NewClient();
    }

    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling((seconds / Host.FrameTime) - 1e-6);
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the given game seconds.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Now + maxSeconds;
        while (!condition())
        {
            if (Now >= end)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    public void Frame()
    {
        if (!SpinWait.SpinUntil(() => Client.IsSettled, TimeSpan.FromSeconds(10)))
        {
            throw new TimeoutException("An upload never settled.");
        }

        Host.RunFrame();
    }

    public void Dispose()
    {
        Client.Dispose();
        Writer.Dispose();
        Host.Dispose();
    }

    private AmplitudeClient NewClient()
    {
        var queue = new AmplitudeEventQueue(QueuePath, Settings.QueueCapacity, Writer, Host.Engine.Log);
        var client = new AmplitudeClient(Settings, queue, Time, Host.Engine.Log, Host.Engine.Dispatcher.Post, "desktop-device-0001");
        client.Init(Emulator.EventsUrl.ToString(), ApiKey);
        return client;
    }
}
