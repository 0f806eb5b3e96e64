using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Tests.Support;

/// <summary>A headless host whose log is captured, for tests that read as scripts.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameTime = 1f / 60f)
    {
        Capture = new CapturingLogSink();
        Host = new HeadlessHost(new Log(Capture), frameTime);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CapturingLogSink Capture { get; }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
