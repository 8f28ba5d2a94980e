/*
 * Exposes a page's read states as a read-only view over the caller's list; null throws, so no
 * states means an empty list.
 */
namespace Quorvel.Drak.Services.Messaging;

/// <summary>One page of read states.</summary>
public class GetIamMetadataResponse
{
    public GetIamMetadataResponse(IList<IamMetadataPayload> metaDataPayloads)
    {
        ArgumentNullException.ThrowIfNull(metaDataPayloads);
        MetaDataPayloads = metaDataPayloads.AsReadOnly();
    }

    public IReadOnlyList<IamMetadataPayload> MetaDataPayloads { get; }
}
