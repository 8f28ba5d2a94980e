using System.Globalization;
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// Wire texts of the classic calls' enumerations. An undefined number fails a precondition and gives "",
/// so a damaged value never reaches the wire as a number.
/// </summary>
public static class TrackEnums
{
    private static readonly string[] GenderTexts = ["male", "female", "unknown"];
    private static readonly string[] NumFriendsMetricTexts = ["num_neighbor", "num_sn_friends", "num_friends_with_app", "num_non_friend_neighbors"];
    private static readonly string[] AppFriendActionTexts = ["add", "remove"];
    private static readonly string[] PerfMetricTexts = ["api", "fps", "bandwidth", "mem_usage", "transition", "request", "load", "error", "timing"];
    private static readonly string[] ProviderTexts =
        ["android", "att", "fb_credits", "game_card", "global_collect", "itunes", "offerpal", "paymentech", "paypal_eco", "sprint", "tmobile"];
    private static readonly string[] GoodsTypeTexts = ["consumable", "durable"];
    private static readonly string[] GoodsSubtypeTexts = ["perpetual", "null"];

    public static string StringValue(Gender value) => Lookup(GenderTexts, (int)value, "gender not defined: {0}");

    public static string StringValue(NumFriendsMetric value) => Lookup(NumFriendsMetricTexts, (int)value, "num friends metric not defined: {0}");

    public static string StringValue(AppFriendAction value) => Lookup(AppFriendActionTexts, (int)value, "app friend action not defined: {0}");

    public static string StringValue(PerfMetric value) => Lookup(PerfMetricTexts, (int)value, "perf metric not defined: {0}");

    public static string StringValue(Provider value) => Lookup(ProviderTexts, (int)value, "provider not defined: {0}");

    public static string StringValue(GoodsType value) => Lookup(GoodsTypeTexts, (int)value, "goods type not defined: {0}");

    public static string StringValue(GoodsSubtype value) => Lookup(GoodsSubtypeTexts, (int)value, "goods subtype not defined: {0}");

    /// <summary>"male" and "female" in any letter case; anything else, none included, is <see cref="Gender.Unknown"/>.</summary>
    public static Gender StringToGender(string? text)
    {
        if (string.Equals(text, "male", StringComparison.InvariantCultureIgnoreCase))
        {
            return Gender.Male;
        }

        return string.Equals(text, "female", StringComparison.InvariantCultureIgnoreCase) ? Gender.Female : Gender.Unknown;
    }

    // Every enumeration here numbers its members 0..n-1, so the number is the index of its text.
    private static string Lookup(string[] texts, int value, string undefinedMessage)
    {
        var defined = value >= 0 && value < texts.Length;
        if (!Preconditions.True(defined, undefinedMessage, value.ToString(CultureInfo.InvariantCulture)))
        {
            return string.Empty;
        }

        return texts[value];
    }
}
