/*
 * Checks how the device monitor announces changes of screen size and orientation. Both events
 * write into one list of strings, so a test can compare the content, number and order of
 * announcements at once. Each test starts a monitor, changes the fake screen or orientation
 * source, and steps frames so that the monitor's next check can notice.
 */
using System.Numerics;
using Zarvo.Core.Utils;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Core.Utils;

// The monitor's state and events are process-wide: its tests live in one class, and run alone, since the changes they
// make reach every safe area of tests running beside them (and a reset drops those areas' handlers).
[Collection(Zarvo.Core.Modules.Tests.Support.AloneCollection.Name)]
public sealed class DeviceChangeTests : IDisposable
{
    private readonly TestHost m_host = new(0.1f);
    private readonly FakeOrientation m_orientation = new();
    private readonly List<string> m_events = new();
    private readonly DiContainer m_container;

    public DeviceChangeTests()
    {
        m_container = new DiContainer(m_host.Engine.Log);
        // Must come before the handlers are attached below, because a reset would drop them.
        DeviceChange.ResetForTests();
        m_container.Bind<IDeviceOrientationSource>().FromInstance(m_orientation);
        m_container.FinishInstall();
        DeviceChange.OnResolutionChange += size => m_events.Add($"size {size.X}x{size.Y}");
        DeviceChange.OnOrientationChange += o => m_events.Add($"orientation {o}");
    }

    /// <summary>
    /// The closing reset keeps this test's handlers and recorded values from reaching whatever runs
    /// next in the process.
    /// </summary>
    public void Dispose()
    {
        m_container.Dispose();
        m_host.Dispose();
        DeviceChange.ResetForTests();
    }

    private sealed class FakeOrientation : IDeviceOrientationSource
    {
        /// <summary>
        /// Starts as Portrait, which is the recorded orientation that the cases below are measured
        /// against.
        /// </summary>
        public DeviceOrientation Orientation { get; set; } = DeviceOrientation.Portrait;
    }

    /// <summary>
    /// Creates the monitor, injects the orientation source and runs one frame so that the starting
    /// values are recorded before a test changes anything.
    /// </summary>
    private DeviceChange StartMonitor()
    {
        var monitor = m_host.Engine.CreateObject("device").AddComponent<DeviceChange>();
        m_container.Inject(monitor);
        m_host.Frames(1);
        return monitor;
    }

    [Fact]
    public void A_resize_is_announced_once_at_the_next_check()
    {
        StartMonitor();
        Assert.Equal(new Vector2(540, 960), DeviceChange.resolution);

        // Both sides change before a frame runs, so they form a single change. The six frames that
        // follow also show that it is not announced again.
        m_host.Engine.Screen.Width = 960;
        m_host.Engine.Screen.Height = 540;
        m_host.Frames(6);

        Assert.Equal(new[] { "size 960x540" }, m_events);
        Assert.Equal(new Vector2(960, 540), DeviceChange.resolution);
    }

    /// <summary>
    /// Each case pairs the orientations in order with the announcements expected. FaceUp followed
    /// by Portrait gives none, because FaceUp was not recorded and Portrait is therefore no change.
    /// </summary>
    public static TheoryData<DeviceOrientation[], string[]> OrientationCases => new()
    {
        { new[] { DeviceOrientation.LandscapeLeft }, new[] { "orientation LandscapeLeft" } },
        { new[] { DeviceOrientation.FaceUp }, Array.Empty<string>() },
        { new[] { DeviceOrientation.FaceDown, DeviceOrientation.Unknown }, Array.Empty<string>() },
        { new[] { DeviceOrientation.FaceUp, DeviceOrientation.Portrait }, Array.Empty<string>() },
        { new[] { DeviceOrientation.LandscapeRight, DeviceOrientation.FaceUp, DeviceOrientation.PortraitUpsideDown }, new[] { "orientation LandscapeRight", "orientation PortraitUpsideDown" } },
    };

    [Theory]
    [MemberData(nameof(OrientationCases))]
    public void Flat_and_unknown_orientations_never_replace_the_recorded_one(DeviceOrientation[] steps, string[] expected)
    {
        StartMonitor();

        foreach (var step in steps)
        {
            m_orientation.Orientation = step;
            // Frames run after each step, since a value overwritten before the monitor's next
            // check would go unseen.
            m_host.Frames(6);
        }

        Assert.Equal(expected, m_events);
    }

    [Fact]
    public void Destroying_a_monitor_ends_the_watch()
    {
        var monitor = StartMonitor();
        m_host.Engine.Destroy(monitor.SceneObject);
        // Lets the destruction take effect before the width changes, so that change should find no
        // monitor watching.
        m_host.Frames(1);

        m_host.Engine.Screen.Width = 100;
        m_host.Frames(10);

        Assert.False(DeviceChange.isAlive);
        Assert.Empty(m_events);
    }
}
