/*
 * Names the operating system kinds; Other is the default value, 0.
 */
namespace Platform.Device;

public enum OperatingSystemFamily
{
    Other,
    Windows,
    MacOS,
    Linux,
}
