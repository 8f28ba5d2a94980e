/*
 * Plain counters and lists that callers fill in; nothing here keeps a byte total in step with its
 * list or transfer count, so whoever records a transfer must update them together.
 */
namespace Quorvel.Core.Util.Storage.Profiling;

/// <summary>Transfer totals of one file, or of all files together.</summary>
public class StorageTransferInfo
{
    public StorageTransferInfo()
    {
    }

    /// <summary>
    /// The collections are copied, so later additions to either record do not show in the other.
    /// </summary>
    public StorageTransferInfo(StorageTransferInfo other)
    {
        InputBytes = other.InputBytes;
        OutputBytes = other.OutputBytes;
        InputBytesList = new List<long>(other.InputBytesList);
        OutputBytesList = new List<long>(other.OutputBytesList);
        InputTransfers = other.InputTransfers;
        OutputTransfers = other.OutputTransfers;
        Callers = new HashSet<string>(other.Callers);
    }

    public long InputBytes { get; set; }

    public long OutputBytes { get; set; }

    public List<long> InputBytesList { get; } = new();

    public List<long> OutputBytesList { get; } = new();

    public int InputTransfers { get; set; }

    public int OutputTransfers { get; set; }

    public HashSet<string> Callers { get; } = new();
}
