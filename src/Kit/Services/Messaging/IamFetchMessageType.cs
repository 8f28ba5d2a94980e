namespace Quorvel.Drak.Services.Messaging;

/// <summary>Which inbox items a page of messages asks for.</summary>
public enum IamFetchMessageType
{
    Both = 0,
    InAppMessage = 1,
    NewsFeedItem = 2,
}
