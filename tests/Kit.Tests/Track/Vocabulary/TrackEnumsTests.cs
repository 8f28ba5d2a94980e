/*
 * Checks the texts that TrackEnums gives for enum values and the reverse reading of a gender text.
 * WireTexts converts the defined values of seven enums through Texts, and the theory compares each
 * array with a literal list chosen by the row's key. A new enum therefore needs both a row and a
 * switch arm, or the switch throws.
 */
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Vocabulary;

public sealed class TrackEnumsTests
{
    public static TheoryData<string, string[]> WireTexts() => new()
    {
        { "gender", Texts<Gender>(TrackEnums.StringValue) },
        { "numFriends", Texts<NumFriendsMetric>(TrackEnums.StringValue) },
        { "appFriend", Texts<AppFriendAction>(TrackEnums.StringValue) },
        { "perf", Texts<PerfMetric>(TrackEnums.StringValue) },
        { "provider", Texts<Provider>(TrackEnums.StringValue) },
        { "goodsType", Texts<GoodsType>(TrackEnums.StringValue) },
        { "goodsSubtype", Texts<GoodsSubtype>(TrackEnums.StringValue) },
    };

    [Theory]
    [MemberData(nameof(WireTexts))]
    public void Every_value_has_its_wire_text(string enumeration, string[] texts)
    {
        // Enum.GetValues sorts by number, so these lists pin the numeric order of the members as
        // well as their texts, and an added member fails on length.
        string[] expected = enumeration switch
        {
            "gender" => ["male", "female", "unknown"],
            "numFriends" => ["num_neighbor", "num_sn_friends", "num_friends_with_app", "num_non_friend_neighbors"],
            "appFriend" => ["add", "remove"],
            "perf" => ["api", "fps", "bandwidth", "mem_usage", "transition", "request", "load", "error", "timing"],
            "provider" => ["android", "att", "fb_credits", "game_card", "global_collect", "itunes", "offerpal", "paymentech", "paypal_eco", "sprint", "tmobile"],
            "goodsType" => ["consumable", "durable"],
            // The text "null", not a JSON null.
            "goodsSubtype" => ["perpetual", "null"],
            _ => throw new ArgumentOutOfRangeException(nameof(enumeration)),
        };

        Assert.Equal(expected, texts);
    }

    [Theory]
    [InlineData("male", Gender.Male)]
    [InlineData("MALE", Gender.Male)]
    [InlineData("Female", Gender.Female)]
    [InlineData("x", Gender.Unknown)]
    [InlineData("", Gender.Unknown)]
    [InlineData(null, Gender.Unknown)]
    public void Gender_texts_compare_without_letter_case(string? text, Gender expected) =>
        Assert.Equal(expected, TrackEnums.StringToGender(text));

    /// <summary>
    /// T picks the StringValue overload when the method group is converted to Func&lt;T,
    /// string&gt;, which is why callers name the enum explicitly.
    /// </summary>
    private static string[] Texts<T>(Func<T, string> text)
        where T : struct, Enum => Enum.GetValues<T>().Select(text).ToArray();
}
