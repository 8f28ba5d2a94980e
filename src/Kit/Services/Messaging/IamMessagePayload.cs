using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Messaging;

/// <summary>
/// One in-app message or news-feed item as this device shows it. <see cref="Parse"/> gives none for an item that
/// cannot be read, belongs to another platform, is hidden here or has an unknown channel; such items are dropped.
/// </summary>
public class IamMessagePayload
{
    public int Id { get; set; }

    public IamType Type { get; set; }

    public string? Title { get; set; }

    public string? Content { get; set; }

    public string? ShortTitle { get; set; }

    public string? ShortContent { get; set; }

    public string? SendKey { get; set; }

    public string? CampaignId { get; set; }

    public DateTime CreatedTime { get; set; }

    public DateTime EndTime { get; set; }

    public int MaxViewCount { get; set; }

    public int CoolDownHours { get; set; }

    public int Priority { get; set; }

    public bool HideMessage { get; set; }

    public IDictionary<string, object?>? UserData { get; set; }

    public IDictionary<string, object?>? LocalizedUserData { get; set; }

    public IamMetadata? Metadata { get; set; }

    /// <summary>The message of one reply element for a device whose platform text is <paramref name="platform"/>; none to drop it.</summary>
    public static IamMessagePayload? Parse(IDictionary<string, object?>? data, string? platform)
    {
        if (data is null)
        {
            return null;
        }

        try
        {
            return ParseOrThrow(data, platform ?? string.Empty);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The template's "platform" entries in order: the first whose key is "all" or this platform's text and whose
    /// value is an object decides the priority and whether the item is hidden; true when it decides to show it.
    /// </summary>
    public static bool ParseAndCheckForPlatform(IDictionary<string, object?> template, string? platform, IamMessagePayload payload)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(payload);
        if (!template.TryGetValue("platform", out var p) || p is not IDictionary<string, object?> platforms)
        {
            return false;
        }

        foreach (var (key, value) in platforms)
        {
            // An empty platform text (Amazon, unknown devices) matches only "all", never an empty key.
            var matches = key == "all" || (!string.IsNullOrEmpty(platform) && key == platform);
            if (!matches || value is not IDictionary<string, object?> entry)
            {
                continue;
            }

            payload.Priority = entry.TryGetValue("priority", out var priority) && priority is not null ? MessagingReplies.Int(priority) : 0;
            payload.HideMessage = entry.TryGetValue("hide", out var hide) && hide is not null && MessagingReplies.Bool(hide);
            return !payload.HideMessage;
        }

        return false;
    }

    private static IamMessagePayload? ParseOrThrow(IDictionary<string, object?> data, string platform)
    {
        var payload = new IamMessagePayload();
        payload.Id = data.TryGetValue("messageId", out var id) && MessagingReplies.TryInt(id, out var messageId) && messageId != 0
            ? messageId
            : MessagingReplies.Int(MessagingReplies.Required(data, "messageID"));

        var meta = MessagingReplies.Object(data, "meta");
        switch (MessagingReplies.Text(meta, "channel"))
        {
            case "iam":
                payload.Type = IamType.InAppMessage;
                break;
            case "newsfeed":
                payload.Type = IamType.NewsFeedItem;
                break;
            default:
                return null;
        }

        var template = MessagingReplies.Object(meta, "template");
        if (!ParseAndCheckForPlatform(template, platform, payload))
        {
            return null;
        }

        payload.Title = MessagingReplies.Text(template, "subject");
        payload.Content = MessagingReplies.Text(template, "contents");
        payload.ShortTitle = MessagingReplies.OptionalText(template, "panel_title");
        payload.ShortContent = MessagingReplies.OptionalText(template, "panel_desc");
        payload.CreatedTime = TimeUtil.TimestampToDateTime(
            data.TryGetValue("creationTime", out var created) && created is not null ? MessagingReplies.Double(created) : 0);
        payload.EndTime = MessagingReplies.UtcTime(MessagingReplies.Text(template, "endtime"));
        payload.CoolDownHours = MessagingReplies.DecimalInt(MessagingReplies.Required(template, "cooldown"));
        payload.MaxViewCount = MessagingReplies.DecimalInt(MessagingReplies.Required(template, "max_view_count"));
        payload.SendKey = MessagingReplies.Text(meta, "sendkey");
        payload.CampaignId = MessagingReplies.OptionalText(meta, "campaign");
        payload.UserData = MessagingReplies.OptionalObject(meta, "vars");
        payload.LocalizedUserData = MessagingReplies.OptionalObject(meta, "loc_vars");
        if (meta.TryGetValue("read_status", out var r) && r is IDictionary<string, object?> readStatus)
        {
            var count = readStatus.TryGetValue("count", out var c) && c is not null ? MessagingReplies.Int(c) : 0;
            var lastRead = readStatus.TryGetValue("lastread", out var l) && l is not null ? MessagingReplies.UtcTime(MessagingReplies.AsText(l)) : (DateTime?)null;
            payload.Metadata = new IamMetadata(count, lastRead);
        }

        return payload;
    }
}
