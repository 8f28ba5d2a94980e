namespace Quorvel.Drak.Services.Messaging;

/// <summary>Read state of one inbox item: how often it was viewed and when last (UTC).</summary>
public class IamMetadata
{
    public IamMetadata(int readCount, DateTime? lastRead)
    {
        ReadCount = readCount;
        LastRead = lastRead;
    }

    public int ReadCount { get; }

    public DateTime? LastRead { get; }
}
