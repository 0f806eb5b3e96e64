using System.Collections;
using System.Numerics;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Utils;

/// <summary>
/// Watches the screen size and the device orientation and announces changes to whoever listens
/// (safe-area fitting). State is shared by every instance; destroying any one ends the watch.
/// </summary>
public sealed class DeviceChange : Component
{
    public static float CheckDelay { get; set; } = 0.5f;

    public static Vector2 resolution { get; private set; }

    public static DeviceOrientation orientation { get; private set; }

    public static bool isAlive { get; private set; } = true;

    public static event Action<Vector2>? OnResolutionChange;

    public static event Action<DeviceOrientation>? OnOrientationChange;

    // Devices that report their orientation bind a source; elsewhere the screen's shape decides.
    [InjectOptional]
    private readonly IDeviceOrientationSource? m_orientationSource = null;

    /// <summary>Each test engine starts a fresh watch; the game never calls this.</summary>
    internal static void ResetForTests()
    {
        CheckDelay = 0.5f;
        resolution = default;
        orientation = DeviceOrientation.Unknown;
        isAlive = true;
        OnResolutionChange = null;
        OnOrientationChange = null;
    }

    protected override void Start()
    {
        resolution = Engine.Screen.Size;
        orientation = CurrentOrientation();
        StartRoutine(Watch());
    }

    protected override void OnDestroy() => isAlive = false;

    private DeviceOrientation CurrentOrientation()
    {
        if (m_orientationSource != null)
        {
            return m_orientationSource.Orientation;
        }

        return Engine.Screen.Height >= Engine.Screen.Width ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft;
    }

    private IEnumerator Watch()
    {
        while (isAlive)
        {
            // Real time: a paused game (time scale 0) still rotates and resizes.
            yield return new WaitForSecondsRealtime(CheckDelay);
            if (!isAlive)
            {
                yield break;
            }

            var screen = Engine.Screen;
            if ((int)Math.Ceiling(resolution.X) != screen.Width || (int)Math.Ceiling(resolution.Y) != screen.Height)
            {
                resolution = screen.Size;
                OnResolutionChange?.Invoke(resolution);
            }

            var current = CurrentOrientation();
            if (current is not (DeviceOrientation.Unknown or DeviceOrientation.FaceUp or DeviceOrientation.FaceDown) && current != orientation)
            {
                orientation = current;
                OnOrientationChange?.Invoke(current);
            }
        }
    }
}
