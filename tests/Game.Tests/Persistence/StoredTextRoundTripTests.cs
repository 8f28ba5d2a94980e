/*
 * Puts stored texts into an in-memory preference store, lets the game's readers turn them into
 * objects, clears or resets the stored copy, has the game's writers save those objects, and
 * compares the result with the starting text. Each row of Cases gives the keys, the texts and a
 * delegate for the read, clear and write; StoredTexts hands the row names to the theory, which
 * looks the row up again. The shipped app settings and build configuration go from Parse straight
 * to serialisation, with no store. The comparison is on raw text, so field names, field order,
 * spacing and nulls all count.
 */
using System.Text.Json;
using Platform.Storage;
using Tavrin.Board.Engine;
using Tavrin.Build;
using Tavrin.DailyChallenge;
using Tavrin.Operations;
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Persistence;

/// <summary>
/// The texts the game stores and ships, as today's code writes them, are read and written back unchanged:
/// a field the writer no longer sees (made non-public, renamed) would drop the player's progress.
/// </summary>
public sealed class StoredTextRoundTripTests
{
    // A game under way: three moves made, the stock partly dealt.
    private const string ShadowBoard =
            "{\"foundations\":[{\"foundation\":[0,1,2]},{\"foundation\":[13]},{\"foundation\":[]},{\"foundation\":[]}]," +
            "\"tavrins\":[{\"tavrin\":[40,41,42,43,44,45,46,47,48,49,50,51,14,15,16]},{\"tavrin\":[17,18]}]," +
            "\"tableaus\":[{\"closeCards\":[],\"openCards\":[3,4]},{\"closeCards\":[5],\"openCards\":[6]}," +
            "{\"closeCards\":[7,8],\"openCards\":[9,10,11]},{\"closeCards\":[12,19,20],\"openCards\":[21]}," +
            "{\"closeCards\":[22,23,24,25],\"openCards\":[26]},{\"closeCards\":[27,28,29,30,31],\"openCards\":[32]}," +
            "{\"closeCards\":[33,34,35,36,37,38],\"openCards\":[39]}]}";

    /// <summary>
    /// Cards 0 and 13 go to holders 10 and 11, and ShadowBoard has them in its first and second
    /// foundations, so board and history tell of the same game. The second move has its flag true:
    /// were all flags false, a reader that failed to fill DidBreakHolderStructure would give back
    /// the same text.
    /// </summary>
    private const string GameActions =
            "{\"gameActions\":[{\"FromCardHolderRawIndex\":100,\"ToCardHolderRawIndex\":10,\"CardRawIndex\":0,\"DidBreakHolderStructure\":false}," +
            "{\"FromCardHolderRawIndex\":3,\"ToCardHolderRawIndex\":11,\"CardRawIndex\":13,\"DidBreakHolderStructure\":true}," +
            "{\"FromCardHolderRawIndex\":101,\"ToCardHolderRawIndex\":100,\"CardRawIndex\":40,\"DidBreakHolderStructure\":false}]}";

    // The current month with five days won, the previous with its last day won, no pre-previous month.
    private const string MonthlyProgress =
            "{\"monthlyProgresses\":[{\"monthId\":202612,\"bronzeTrophyLimit\":10,\"silverTrophyLimit\":20,\"totalWin\":5,\"totalDays\":31,\"dailyProgress\":[true,true,false,false,true,false,false,false,true,false,false,false,false,false,false,false,true,false,false,false,false,false,false,false,false,false,false,false,false,false,false],\"dailyStats\":" +
            "[{\"Duration\":101,\"Score\":307,\"MoveCount\":61},{\"Duration\":102,\"Score\":314,\"MoveCount\":62},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":105,\"Score\":335,\"MoveCount\":65},{\"Duration\":0,\"Score\":0,\"MoveCount\":0}," +
            "{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":109,\"Score\":363,\"MoveCount\":69},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0}," +
            "{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":117,\"Score\":419,\"MoveCount\":77},{\"Duration\":0,\"Score\":0,\"MoveCount\":0}," +
            "{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0}," +
            "{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0}," +
            "{\"Duration\":0,\"Score\":0,\"MoveCount\":0}]},{\"monthId\":202611,\"bronzeTrophyLimit\":10,\"silverTrophyLimit\":20,\"totalWin\":1,\"totalDays\":30,\"dailyProgress\":[false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,true],\"dailyStats\":" +
            "[{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0}," +
            "{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0}," +
            "{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0}," +
            "{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0}," +
            "{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":0,\"Score\":0,\"MoveCount\":0},{\"Duration\":211,\"Score\":655,\"MoveCount\":88}]},null]}";

    /// <summary>
    /// These months run from older to newer, 202610 before 202611, while MonthlyProgress starts
    /// with the newest; a writer that sorted the list would fail here. The entries carry totals
    /// without dailyProgress or dailyStats, so a writer that began to add those fields would fail
    /// too.
    /// </summary>
    private const string TrophyMonths =
            "{\"trophyMonths\":[{\"monthId\":202610,\"bronzeTrophyLimit\":10,\"silverTrophyLimit\":20,\"totalWin\":31,\"totalDays\":31}," +
            "{\"monthId\":202611,\"bronzeTrophyLimit\":10,\"silverTrophyLimit\":20,\"totalWin\":12,\"totalDays\":30}]}";

    /// <summary>
    /// The two days differ in both WatchCount and IsUnlocked, so mixed-up entries show.
    /// CurrentDayId repeats the DayId of the last entry, and the counts are non-zero, so a number
    /// that was not read comes back as 0 and is noticed.
    /// </summary>
    private const string RewardedAdInfo =
            "{\"CurrentDayId\":20261228,\"UnlockedGameCount\":2,\"Days\":[{\"DayId\":20261227,\"WatchCount\":1,\"IsUnlocked\":true}," +
            "{\"DayId\":20261228,\"WatchCount\":2,\"IsUnlocked\":false}]}";

    /// <summary>
    /// Every value is a JSON string, even the numbers and the nested list in ranges, because the
    /// text is read as a dictionary from string to string. A bare number or array here would make
    /// the deserialiser throw.
    /// </summary>
    private const string AgeGateVariables =
            "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,17],[18,99]]\",\"cooldown\":\"86400\",\"version\":\"2\"}";

    /// <summary>
    /// Computed at each access, not stored: static fields are initialised in the order they are
    /// written, so a field with this initialiser, placed above Cases, would find Cases still null.
    /// </summary>
    public static TheoryData<string> StoredTexts => new(Cases.Keys);

    /// <summary>Each stored text by its keys, and how the game reads it into memory and writes it again.</summary>
    private static readonly Dictionary<string, (string[] Keys, string[] Texts, Action<IPreferenceStore> ReadForgetWrite)> Cases = new()
    {
        ["saved game"] = ([MostrelPreferencesKeys.ShadowBoardString, MostrelPreferencesKeys.GameActionsString], [ShadowBoard, GameActions], store =>
        {
            var saved = new GamePersistentStore(store);
            // All three parts are read before the reset and held in memory. The seed comes from
            // the number the theory puts in the store, not from the texts of this row.
            var (seed, board, history) = (saved.GetSeedNumber(), saved.GetShadowBoard()!, saved.GetGameActions()!);
            // From here on the save has to work from the objects alone. SaveGame is given the seed
            // again as well, which the theory checks at its end.
            saved.ResetPersistentData();
            saved.SaveGame(seed, board, history);
        }
        ),
        ["monthly progress"] = ([MostrelPreferencesKeys.DailyChallengeMonthlyProgress], [MonthlyProgress], store =>
        {
            // The stored array has three entries, so indices 0 to 2 exist. The third is null and
            // must be written as null again: leaving it out of the array would change the text.
            var months = DailyChallengePersistentStore.GetMonthlyProgress(store)!;
            // Blanks the stored text before the write. Without this step a writer that stored
            // nothing would still pass, since the old text would be sitting under the key.
            store.SetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress, string.Empty);
            DailyChallengePersistentStore.SetMonthlyProgress(store, months[0], months[1], months[2]);
        }
        ),
        ["trophy months"] = ([MostrelPreferencesKeys.DailyChallengeTrophyProgress], [TrophyMonths], store =>
        {
            // Trophy months travel as one whole list, unlike the monthly progress with its three
            // separate arguments, so the number of entries is kept by the list itself.
            var months = DailyChallengePersistentStore.GetTrophyProgress(store)!;
            store.SetString(MostrelPreferencesKeys.DailyChallengeTrophyProgress, string.Empty);
            DailyChallengePersistentStore.SetTrophyProgress(store, months);
        }
        ),
        ["rewarded ad info"] = ([MostrelPreferencesKeys.DailyChallengeRewardedAdInfo], [RewardedAdInfo], store =>
        {
            var info = DailyChallengePersistentStore.GetDailyChallengeRewardedAdInfo(store)!;
            store.SetString(MostrelPreferencesKeys.DailyChallengeRewardedAdInfo, string.Empty);
            // The whole object goes back in one call, so the current day, the unlocked count and
            // the list of days all have to survive in memory after the key is blanked.
            DailyChallengePersistentStore.SetDailyChallengeRewardedAdInfo(store, info);
        }
        ),
        ["settings"] = ([MostrelPreferencesKeys.Settings], ["10110"], store =>
        {
            // The manager must take in the settings while it is constructed, because the key is
            // blanked on the next line. The text has one digit per setting, and the leading 1
            // means automatic moves are off; if the one-time switch-on still ran, that digit would
            // not survive.
            var settings = new SettingsManager(store);
            store.SetString(MostrelPreferencesKeys.Settings, string.Empty);
            // Writes the digits from the manager's own state; reading the store again at this
            // point would find only the blank text.
            settings.WriteSettings();
        }
        ),
        ["age gate variables"] = ([MostrelPreferencesKeys.AgeGateExperiment], [AgeGateVariables], store =>
        {
            // This text has no store class between it and the key, so the delegate calls the
            // serialiser itself. Reading and writing use the same generated type information,
            // which ties the test to what ExperimentJsonContext declares for string dictionaries.
            var variables = JsonSerializer.Deserialize(store.GetString(MostrelPreferencesKeys.AgeGateExperiment), ExperimentJsonContext.Default.IDictionaryStringString)!;
            store.SetString(MostrelPreferencesKeys.AgeGateExperiment, string.Empty);
            store.SetString(MostrelPreferencesKeys.AgeGateExperiment, JsonSerializer.Serialize(variables, ExperimentJsonContext.Default.IDictionaryStringString));
        }
        ),
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void A_stored_text_is_read_and_written_back_unchanged(string name)
    {
        // Only the row's name passes through the theory. A string is something xUnit can list and
        // report as a case of its own, while the delegate stays in the table.
        var (keys, texts, readForgetWrite) = Cases[name];
        var store = new MemoryPreferenceStore();
        // Set for every row, though only the saved game reads it. For the others it serves as a
        // bystander that their writers must leave alone.
        store.SetInt(MostrelPreferencesKeys.SeedNumber, 4711);
        // Auto-complete's one-time switch has run, so the settings read are the stored ones.
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        // Pairs keys and texts by position, so a row needs both arrays in the same order and of
        // the same length. The saved game is the one row with two pairs.
        for (var i = 0; i < keys.Length; i++) store.SetString(keys[i], texts[i]);

        readForgetWrite(store);

        // Reads the keys in row order, so the sequence lines up with texts and a failure points to
        // the position that differs.
        Assert.Equal(texts, keys.Select(k => store.GetString(k)));
        Assert.Equal(4711, store.GetInt(MostrelPreferencesKeys.SeedNumber));
    }

    [Fact]
    public void The_shipped_resources_are_read_and_written_back_unchanged()
    {
        // ServiceUrls is an object inside the object, so the nested type has to be readable and
        // writable as well as the outer one. A property added to the model and written by the
        // serialiser must be added here too, in its place.
        const string appSettings =
            "{\"AppId\":\"tavrin-app-id-placeholder\",\"AppIdDev\":\"tavrin-dev-app-id-placeholder\",\"AppsFlyerDevKey\":\"attribution-dev-key-placeholder\"," +
            "\"PushAppId\":\"00000000-0000-0000-0000-000000000000\",\"CrossPromoCounter\":\"cross_promo\",\"CrossPromoGames\":\"brimsey\"," +
            "\"PrivacyPortalUrl\":\"https://privacy.example.com\",\"SupportUrl\":\"https://www.example.com/tavrin/support\"," +
            "\"TermsOfServiceUrl\":\"https://www.example.com/tavrin/terms\",\"PrivacyPolicyUrl\":\"https://www.example.com/tavrin/privacy\"," +
            "\"PublisherPrivacyUrl\":\"https://www.example.com/quorvel/privacy\",\"DownloadUrl\":\"https://www.example.com/tavrin/download\"," +
            "\"CrossPromoUrl\":\"https://www.example.com/brimsey\",\"AdsLegalUrl\":\"https://www.example.com/quorvel/ads-privacy\"," +
            "\"ServiceUrls\":{\"Production\":\"https://api.quorvel.invalid/\",\"Staging\":\"https://api-staging.quorvel.invalid/\"," +
            "\"Internal\":\"https://api-internal.quorvel.invalid/\",\"GlobalAccelerator\":\"https://api-ga.quorvel.invalid/\"}}";
        // BuildNumber is a string while MarketType is a bare number, and the round trip keeps that
        // difference. MarketType is 1 rather than 0, so a value that was never read would show.
        const string buildConfig = "{\"BuildVersion\":\"0.1.0\",\"BuildNumber\":\"1\",\"MarketType\":1}";

        // Both texts are compared as one tuple, so a single assertion covers the two resources and
        // both are serialised even when the first one differs.
        Assert.Equal(
            (appSettings, buildConfig),
            (JsonSerializer.Serialize(AppSettingsModel.Parse(appSettings), AppSettingsJsonContext.Default.AppSettingsModel),
                JsonSerializer.Serialize(BuildModel.Parse(buildConfig), BuildModelJsonContext.Default.BuildModel)));
    }
}
