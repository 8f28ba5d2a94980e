/*
 * Carries the four lists of one page to the caller as read-only views. The constructor throws on a
 * null list, so readers can enumerate each property without a null check, and a sequence without
 * items has to be passed as an empty list.
 */
namespace Quorvel.Drak.Services.Messaging;

/// <summary>One page of the inbox: messages and news-feed items, each in the player's and the app-wide sequence.</summary>
public class GetIamMessagesResponse
{
    public GetIamMessagesResponse(
        IList<IamMessagePayload> inAppMessages,
        IList<IamMessagePayload> inAppMessagesGlobal,
        IList<IamMessagePayload> newsFeed,
        IList<IamMessagePayload> newsFeedGlobal)
    {
        ArgumentNullException.ThrowIfNull(inAppMessages);
        ArgumentNullException.ThrowIfNull(inAppMessagesGlobal);
        ArgumentNullException.ThrowIfNull(newsFeed);
        ArgumentNullException.ThrowIfNull(newsFeedGlobal);
        // AsReadOnly wraps the list rather than copying it, so later changes to the caller's list
        // show through.
        InAppMessages = inAppMessages.AsReadOnly();
        InAppMessagesGlobal = inAppMessagesGlobal.AsReadOnly();
        NewsFeed = newsFeed.AsReadOnly();
        NewsFeedGlobal = newsFeedGlobal.AsReadOnly();
    }

    public IReadOnlyList<IamMessagePayload> InAppMessages { get; }

    public IReadOnlyList<IamMessagePayload> InAppMessagesGlobal { get; }

    public IReadOnlyList<IamMessagePayload> NewsFeed { get; }

    public IReadOnlyList<IamMessagePayload> NewsFeedGlobal { get; }
}
