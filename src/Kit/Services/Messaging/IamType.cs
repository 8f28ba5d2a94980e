namespace Quorvel.Drak.Services.Messaging;

/// <summary>What an in-app inbox item is, by its "meta"."channel".</summary>
public enum IamType
{
    InAppMessage = 0,
    NewsFeedItem = 1,
}
