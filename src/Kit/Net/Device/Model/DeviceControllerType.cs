/*
 * Sorts input devices by kind; an unset value is Unknown (0).
 */
namespace Quorvel.Core.Platform;

public enum DeviceControllerType
{
    Unknown = 0,
    Touch = 1,
    Mouse = 2,
    Keyboard = 3,
    GameController = 4,
}
