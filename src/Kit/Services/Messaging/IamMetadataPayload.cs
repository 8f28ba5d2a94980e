namespace Quorvel.Drak.Services.Messaging;

/// <summary>The read state of one message, in its own or the app-wide sequence.</summary>
public class IamMetadataPayload
{
    public IamMetadataPayload(int messageId, bool isGlobal, IamMetadata? metadata)
    {
        MessageId = messageId;
        IsGlobal = isGlobal;
        Metadata = metadata;
    }

    public int MessageId { get; }

    public bool IsGlobal { get; }

    public IamMetadata? Metadata { get; }
}
