/*
 * Keeps, for each direction, a running byte total and a list with the size of each transfer.
 * AddIncoming and AddOutgoing update both together; transfer counts and averages are derived from
 * them when read. Callers are kept apart from the figures, so adding one changes no count.
 */
using System.Globalization;

namespace Quorvel.Core.Net.Profiling;

/// <summary>Bytes and transfers counted in one direction each, with the places in code that caused them.</summary>
public class NetworkTrafficInfo
{
    /// <summary>
    /// A caller added twice is kept once; names differing only in case stay separate.
    /// </summary>
    private readonly HashSet<string> transferCallers = new(StringComparer.Ordinal);

    public ulong IncomingTransferredBytes { get; private set; }

    public ulong OutgoingTransferredBytes { get; private set; }

    /// <summary>
    /// Add through AddIncoming: a direct add would raise the transfer count but not the byte total.
    /// </summary>
    public List<ulong> IncomingBytesList { get; } = [];

    public List<ulong> OutgoingBytesList { get; } = [];

    public int IncomingTransfers => IncomingBytesList.Count;

    public int OutgoingTransfers => OutgoingBytesList.Count;

    /// <summary>
    /// A transfer of zero bytes still counts, since list lengths are tested, not totals.
    /// </summary>
    public bool IsTrafficDetected => IncomingTransfers > 0 || OutgoingTransfers > 0;

    public IReadOnlyCollection<string> TransferCallers => transferCallers;

    public void AddTransferCaller(string caller) => transferCallers.Add(caller);

    public void AddIncoming(ulong bytes)
    {
        IncomingTransferredBytes += bytes;
        IncomingBytesList.Add(bytes);
    }

    public void AddOutgoing(ulong bytes)
    {
        OutgoingTransferredBytes += bytes;
        OutgoingBytesList.Add(bytes);
    }

    public override string ToString() =>
        string.Format(
            CultureInfo.InvariantCulture,
            "outgoing={0} bytes ({1} transfers), incoming={2} bytes ({3} transfers), outgoing_average={4} bytes, incoming_average={5} bytes",
            OutgoingTransferredBytes,
            OutgoingTransfers,
            IncomingTransferredBytes,
            IncomingTransfers,
            Average(OutgoingTransferredBytes, OutgoingTransfers),
            Average(IncomingTransferredBytes, IncomingTransfers));

    /// <summary>
    /// Integer division drops the remainder: 10 bytes over 3 transfers give 3. No transfers give 0
    /// instead of a division by zero.
    /// </summary>
    private static ulong Average(ulong total, int count) => count == 0 ? 0 : total / (ulong)count;
}
