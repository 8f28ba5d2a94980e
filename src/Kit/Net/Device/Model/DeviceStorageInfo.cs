/*
 * Carries one volume's sizes and whether it is external, set once at construction. The size texts
 * are not parsed or checked, so readers must cope with non-numeric text.
 */
namespace Quorvel.Core.Platform;

/// <summary>One storage volume; sizes stay the text the platform reported.</summary>
public class DeviceStorageInfo
{
    public DeviceStorageInfo(string remainingSizeInBytes, string totalSizeInBytes, bool isExternalStorage)
    {
        RemainingSizeInBytes = remainingSizeInBytes;
        TotalSizeInBytes = totalSizeInBytes;
        IsExternalStorage = isExternalStorage;
    }

    public string RemainingSizeInBytes { get; }

    public string TotalSizeInBytes { get; }

    public bool IsExternalStorage { get; }
}
