namespace Quorvel.Drak.Services.Common;

/// <summary>Names the file job store's logger.</summary>
public class FileJobStorageLog
{
}
