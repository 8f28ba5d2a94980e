using System.Buffers.Binary;

namespace Quorvel.Drak.Services.Track;

public static partial class TrackUtils
{
    // The one value the clearing of the lowest bit could leave that the server reads as "no id".
    private const long SmallestServerLoadId = unchecked((long)0x8000000000000002);

    /// <summary>A new random id: odd for a client, even for a server.</summary>
    public static long GenerateAppLoadId(bool generateForServer) =>
        AppLoadIdFromGuidBytes(Guid.NewGuid().ToByteArray(), generateForServer);

    /// <summary>The id the server knows this app load by: the lowest bit cleared.</summary>
    public static long ComputeServerLoadId(long appLoadId)
    {
        var id = appLoadId & ~1L;
        return id == long.MinValue ? SmallestServerLoadId : id;
    }

    /// <summary>Bytes 8 to 15 of a GUID's standard byte form (the last eight of its text), read big-endian.</summary>
    internal static long AppLoadIdFromGuidBytes(ReadOnlySpan<byte> guidBytes, bool generateForServer)
    {
        var id = BinaryPrimitives.ReadInt64BigEndian(guidBytes.Slice(8, 8));
        if (!generateForServer)
        {
            return id | 1L;
        }

        id &= ~1L;
        return id == long.MinValue ? SmallestServerLoadId : id;
    }
}
