/*
 * Lists graphics memory kinds; an unset value is Unknown (0), while NoValue is -1.
 */
namespace Quorvel.Core.Platform;

public enum GPUMemoryType
{
    NoValue = -1,
    Unknown = 0,
    VRAM = 1,
    DRAM = 2,
    SRAM = 3,
    WRAM = 4,
    EDORAM = 5,
    BurstSynchronousDRAM = 6,
    PipelinedBurstSRAM = 7,
    CDRAM = 8,
    RAM3D = 9,
    SDRAM = 10,
    SGRAM = 11,
}
