using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Messaging;

/// <summary>The player's in-app inbox: its owner and its id.</summary>
public class IamContact
{
    public IamContact(Yelmid id, string channelId)
    {
        Id = id;
        ChannelId = channelId;
    }

    public Yelmid Id { get; }

    public string ChannelId { get; }
}
