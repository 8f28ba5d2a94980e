/*
 * Describes one memory module with values fixed at construction. Size and speed are stored as
 * passed, without conversion or range check, so their units are the caller's choice.
 */
namespace Quorvel.Core.Platform;

/// <summary>One memory module.</summary>
public class PhysicalMemoryInfo
{
    public PhysicalMemoryInfo(string ramManufacturerName, string ramName, MemoryType ramType, long ramSize, long ramSpeed)
    {
        RamManufacturerName = ramManufacturerName;
        RamName = ramName;
        RamType = ramType;
        RamSize = ramSize;
        RamSpeed = ramSpeed;
    }

    public string RamManufacturerName { get; }

    public MemoryType RamType { get; }

    public string RamName { get; }

    public long RamSize { get; }

    public long RamSpeed { get; }
}
