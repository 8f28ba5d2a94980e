/*
 * Holds a closed set of call types as shared static instances and finds one by its type name. The
 * entries are built first, then listed in TrackApis, and the name map is built from that list, so
 * an entry missing from the list cannot be found by TrackApiByType. C# runs static field
 * initializers in textual order, which makes the order of declarations here part of the logic:
 * entries, list, map. A null or unlisted name yields Unknown rather than null or an exception.
 */
using System.Collections.ObjectModel;

namespace Quorvel.Drak.Services.Track;

/// <summary>The fixed catalogue of classic call types; the heartbeat statistics count calls by <see cref="Id"/>.</summary>
public sealed class TrackApi
{
    /// <summary>
    /// Id 0 puts this fallback first in the list. Its own name is also a map key, so looking up
    /// "unknown" and looking up an unlisted name return the same instance.
    /// </summary>
    public static readonly TrackApi Unknown = new("unknown", 0);
    public static readonly TrackApi LogAppFriend = new("appFriend", 1);
    public static readonly TrackApi LogAssociate = new("associate", 2);
    public static readonly TrackApi LogAuth = new("auth", 3);
    public static readonly TrackApi LogCount = new("count", 4);
    public static readonly TrackApi LogCountDetail = new("countDetail", 5);
    public static readonly TrackApi LogDemographic = new("demographic", 6);
    public static readonly TrackApi LogEconomy = new("economy", 7);
    public static readonly TrackApi LogEncryptAssociate = new("encryptAssociate", 8);
    public static readonly TrackApi LogGoodsPurchase = new("goodsPurchase", 9);
    public static readonly TrackApi LogGoodsUse = new("goodsUse", 10);
    public static readonly TrackApi LogInstall = new("install", 11);
    public static readonly TrackApi LogInstallSendKey = new("installSendKey", 12);
    public static readonly TrackApi LogLanguage = new("language", 13);
    public static readonly TrackApi LogLevel = new("level", 14);
    public static readonly TrackApi LogMessage = new("message", 15);
    public static readonly TrackApi LogMessageClick = new("messageClick", 16);
    public static readonly TrackApi LogMessageClickSendKey = new("messageClickSendKey", 17);
    public static readonly TrackApi LogMessageSendKey = new("messageSendKey", 18);
    public static readonly TrackApi LogMilestone = new("milestone", 19);
    public static readonly TrackApi LogNumFriends = new("numFriends", 20);
    public static readonly TrackApi LogPayment = new("payment", 21);
    public static readonly TrackApi LogPerf = new("perf", 22);
    public static readonly TrackApi LogPreInstall = new("preInstall", 23);
    /// <summary>
    /// The type name has a lower-case k, unlike "installSendKey" and "visitSendKey". The lookup is
    /// ordinal, so "preinstallSendKey" would resolve to Unknown.
    /// </summary>
    public static readonly TrackApi LogPreinstallSendkey = new("preinstallSendkey", 24);
    public static readonly TrackApi LogSession = new("session", 25);
    public static readonly TrackApi LogSocial = new("social", 26);
    public static readonly TrackApi LogSocialNetworkTransition = new("socialNetworkTransition", 27);
    public static readonly TrackApi LogUninstall = new("uninstall", 28);
    public static readonly TrackApi LogUserAgent = new("userAgent", 29);
    public static readonly TrackApi LogVersionTracker = new("versionTracker", 30);
    public static readonly TrackApi LogVisit = new("visit", 31);
    public static readonly TrackApi LogVisitSendKey = new("visitSendKey", 32);

    /// <summary>All 33 types in id order.</summary>
    public static readonly IReadOnlyList<TrackApi> TrackApis = Array.AsReadOnly(new[]
    {
            Unknown,
            LogAppFriend,
            LogAssociate,
            LogAuth,
            LogCount,
            LogCountDetail,
            LogDemographic,
            LogEconomy,
            LogEncryptAssociate,
            LogGoodsPurchase,
            LogGoodsUse,
            LogInstall,
            LogInstallSendKey,
            LogLanguage,
            LogLevel,
            LogMessage,
            LogMessageClick,
            LogMessageClickSendKey,
            LogMessageSendKey,
            LogMilestone,
            LogNumFriends,
            LogPayment,
            LogPerf,
            LogPreInstall,
            LogPreinstallSendkey,
            LogSession,
            LogSocial,
            LogSocialNetworkTransition,
            LogUninstall,
            LogUserAgent,
            LogVersionTracker,
            LogVisit,
            LogVisitSendKey,
    });

    /// <summary>
    /// ToDictionary throws on a repeated key, so two entries sharing a type name would make the
    /// static initialization of the class fail. Must stay below TrackApis, which would still be
    /// null if this ran first.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, TrackApi> TrackApisTypeMap =
        new ReadOnlyDictionary<string, TrackApi>(TrackApis.ToDictionary(api => api.TrackType, StringComparer.Ordinal));

    /// <summary>
    /// Private, so the instances are the static fields above and comparing them by reference is
    /// enough.
    /// </summary>
    private TrackApi(string trackType, short id)
    {
        TrackType = trackType;
        Id = id;
    }

    public string TrackType { get; }

    /// <summary>
    /// Matches the entry's index in TrackApis: LogCount has id 4 and is TrackApis[4]. A new entry
    /// keeps this only if it is appended with the next number, 33.
    /// </summary>
    public short Id { get; }

    /// <summary>The entry whose type is exactly <paramref name="trackType"/> (letter case counts); <see cref="Unknown"/> otherwise.</summary>
    public static TrackApi TrackApiByType(string? trackType) =>
        trackType is not null && TrackApisTypeMap.TryGetValue(trackType, out var api) ? api : Unknown;

    public override string ToString() => TrackType;
}
