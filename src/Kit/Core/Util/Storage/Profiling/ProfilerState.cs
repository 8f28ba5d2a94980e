namespace Quorvel.Core.Util.Storage.Profiling;

/// <summary>A snapshot of an enabled profiler: per-scope and per-file records and the total.</summary>
public class ProfilerState
{
    public ProfilerState()
    {
    }

    /// <summary>Copies every per-file record and the total; scope records are shared.</summary>
    public ProfilerState(ProfilerState other)
    {
        UsedScopeInfos = new Dictionary<string, object>(other.UsedScopeInfos);
        FileTransferInfos = other.FileTransferInfos.ToDictionary(pair => pair.Key, pair => new StorageTransferInfo(pair.Value));
        TotalTransferInfo = new StorageTransferInfo(other.TotalTransferInfo);
    }

    public Dictionary<string, object> UsedScopeInfos { get; } = new();

    public Dictionary<string, StorageTransferInfo> FileTransferInfos { get; } = new();

    public StorageTransferInfo TotalTransferInfo { get; private set; } = new();

    public void Reset()
    {
        UsedScopeInfos.Clear();
        FileTransferInfos.Clear();
        TotalTransferInfo = new StorageTransferInfo();
    }
}
