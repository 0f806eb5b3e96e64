namespace Zarvo.Core.Utils;

/// <summary>
/// The device's physical orientation, installed in the engine's services by hosts that have a sensor.
/// Without one the orientation follows the screen's shape.
/// </summary>
public interface IDeviceOrientationSource
{
    DeviceOrientation Orientation { get; }
}
