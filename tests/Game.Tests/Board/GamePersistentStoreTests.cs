/*
 * Checks how GamePersistentStore turns a game into preference values and back. Tests either save
 * through the store and read the raw text from the preferences, or plant raw text and read it
 * through the store, so each direction is tested apart from the other. Missing and unknown fields
 * are tolerated, while a value of the wrong kind makes the whole snapshot unreadable. A recording
 * store at the end checks that the six keys of a game change together.
 */
using Platform.Storage;
using Tavrin.Board.Engine;
using Tavrin.Board.Score;
using Tavrin.Utilities;

namespace Game.Tests.Board;

public class GamePersistentStoreTests
{
    /// <summary>
    /// The same preferences that the store writes to, kept at hand so tests can see or plant the
    /// raw values behind it.
    /// </summary>
    private readonly MemoryPreferenceStore prefs = new();
    private readonly GamePersistentStore store;

    public GamePersistentStoreTests() => store = new GamePersistentStore(prefs);

    /// <summary>
    /// An absent seed reads as -1 and not 0, because 0 is a seed that can be dealt.
    /// </summary>
    [Fact]
    public void Nothing_stored_means_no_saved_game_and_zero_figures()
    {
        Assert.Equal(-1, store.GetSeedNumber());
        Assert.False(store.IsSaveGameExist());
        Assert.Null(store.GetShadowBoard());
        Assert.Null(store.GetGameActions());
        Assert.Equal((0, 0, 0), (store.GetGameDuration(), store.GetGameScore(), store.GetGameMoveCount()));
    }

    /// <summary>
    /// Compares the exact text, so a renamed or reordered field, added white space or a left-out
    /// default fails here. Empty lists are written as [] and an unset flag as false.
    /// </summary>
    [Fact]
    public void Snapshot_and_history_are_written_as_compact_json_in_field_order()
    {
        var board = new GameShadowBoard
        {
            foundations = [new() { foundation = [27, 28] }, new()],
            tavrins = [new() { tavrin = [13] }, new()],
            tableaus = [new() { closeCards = [5, 44], openCards = [35, 21] }, new()],
        };
        var history = new GameActionList
        {
            gameActions =
            [
                new() { FromCardHolderRawIndex = 100, ToCardHolderRawIndex = 10, CardRawIndex = 28, DidBreakHolderStructure = true },
                new() { FromCardHolderRawIndex = 0, ToCardHolderRawIndex = 3, CardRawIndex = 13 },
            ],
        };

        store.SaveGame(4711, board, history);

        Assert.Equal(4711, prefs.GetInt(MostrelPreferencesKeys.SeedNumber));
        Assert.Equal(
            "{\"foundations\":[{\"foundation\":[27,28]},{\"foundation\":[]}]," +
            "\"tavrins\":[{\"tavrin\":[13]},{\"tavrin\":[]}]," +
            "\"tableaus\":[{\"closeCards\":[5,44],\"openCards\":[35,21]},{\"closeCards\":[],\"openCards\":[]}]}",
            prefs.GetString(MostrelPreferencesKeys.ShadowBoardString));
        Assert.Equal(
            "{\"gameActions\":[" +
            "{\"FromCardHolderRawIndex\":100,\"ToCardHolderRawIndex\":10,\"CardRawIndex\":28,\"DidBreakHolderStructure\":true}," +
            "{\"FromCardHolderRawIndex\":0,\"ToCardHolderRawIndex\":3,\"CardRawIndex\":13,\"DidBreakHolderStructure\":false}]}",
            prefs.GetString(MostrelPreferencesKeys.GameActionsString));
    }

    [Fact]
    public void Reader_skips_unknown_keys_and_reads_missing_lists_as_empty()
    {
        // Covers three kinds of gap: the unknown keys version and extra, the latter with nested
        // content that must be skipped whole, a list given as null, and lists that are absent,
        // such as tavrins and closeCards.
        prefs.SetString(MostrelPreferencesKeys.ShadowBoardString,
            "{\"version\":3,\"tableaus\":[{\"openCards\":[9],\"extra\":{\"a\":[1]}}],\"foundations\":null}");
        prefs.SetString(MostrelPreferencesKeys.GameActionsString, "{\"gameActions\":[{\"CardRawIndex\":4}]}");

        var board = store.GetShadowBoard()!;
        var history = store.GetGameActions()!;

        Assert.Empty(board.foundations);
        Assert.Empty(board.tavrins);
        var column = Assert.Single(board.tableaus);
        Assert.Empty(column.closeCards);
        Assert.Equal([9], column.openCards);
        var move = Assert.Single(history.gameActions);
        // Fields absent from a stored move read as zero and false.
        Assert.Equal((4, 0, 0, false), (move.CardRawIndex, move.FromCardHolderRawIndex, move.ToCardHolderRawIndex, move.DidBreakHolderStructure));
    }

    /// <summary>
    /// The rows are empty text, text that isn't JSON, a quoted number, an object in place of a
    /// list, a number in place of an object, a fractional card and a list at the root. Each gives
    /// null for the whole board, never a partly filled one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"tableaus\":[{\"openCards\":[\"9\"]}]}")]
    [InlineData("{\"tableaus\":{\"openCards\":[9]}}")]
    [InlineData("{\"tableaus\":[7]}")]
    [InlineData("{\"foundations\":[{\"foundation\":[1.5]}]}")]
    [InlineData("[]")]
    public void Unreadable_snapshot_reads_as_none(string text)
    {
        prefs.SetString(MostrelPreferencesKeys.ShadowBoardString, text);
        Assert.Null(store.GetShadowBoard());
    }

    [Fact]
    public void Written_snapshots_read_back_unchanged()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new Random(5);
        for (var n = 0; n < 200; n++)
        {
            var board = Shadow.Deal(RandomDeckCreator.GetShuffledDeck(random.Next(0, 399_999)));
            // At most five cards are moved and the shortest column holds six, so no column runs
            // out and there is an open card to take each time.
            for (var moves = random.Next(0, 6); moves > 0; moves--)
                board = Shadow.MoveToFoundation(board, random.Next(0, 8), random.Next(0, 4));
            store.SaveGame(n, board, new GameActionList());

            var text = prefs.GetString(MostrelPreferencesKeys.ShadowBoardString);
            // Writing the board that was read must give the stored text again, which compares all
            // its lists without an equality of their own.
            Assert.Equal(text, SavedGameJson.Write(store.GetShadowBoard()!));
        }
    }

    /// <summary>
    /// This form of SaveGame takes no figures, so duration, score and move count are set one by
    /// one. All six keys then differ from their cleared state before the reset.
    /// </summary>
    [Fact]
    public void Reset_clears_all_six_keys()
    {
        store.SaveGame(12, Shadow.Deal(RandomDeckCreator.GetOriginalDeck()), new GameActionList());
        store.SetGameDuration(30);
        store.SetGameScore(250);
        store.SetGameMoveCount(8);

        store.ResetPersistentData();

        Assert.Equal(-1, prefs.GetInt(MostrelPreferencesKeys.SeedNumber));
        Assert.Equal(string.Empty, prefs.GetString(MostrelPreferencesKeys.ShadowBoardString));
        Assert.Equal(string.Empty, prefs.GetString(MostrelPreferencesKeys.GameActionsString));
        Assert.Equal((0, 0, 0), (store.GetGameDuration(), store.GetGameScore(), store.GetGameMoveCount()));
    }

    [Fact]
    public void A_save_with_its_figures_and_a_reset_each_store_the_six_keys_as_one_change()
    {
        var grouping = new GroupingStore();
        var saved = new GamePersistentStore(grouping);
        // The order matters: the final check expects the keys in the sequence in which the save
        // and the reset change them.
        string[] six = [MostrelPreferencesKeys.SeedNumber, MostrelPreferencesKeys.ShadowBoardString, MostrelPreferencesKeys.GameActionsString,
            MostrelPreferencesKeys.GameDuration, MostrelPreferencesKeys.GameScore, MostrelPreferencesKeys.GameMoveCount];

        saved.SaveGame(12, Shadow.Deal(RandomDeckCreator.GetOriginalDeck()), new GameActionList(), new CurrentGameScore(30, 250, 8));
        Assert.Equal((12, 30, 250, 8), (saved.GetSeedNumber(), saved.GetGameDuration(), saved.GetGameScore(), saved.GetGameMoveCount()));
        saved.ResetPersistentData();

        // Expects each key once in group 1 for the save and once in group 2 for the reset. A write
        // outside a group would show as 0, and a second group within one call would shift the
        // numbers.
        Assert.Equal(six.Select(k => (k, 1)).Concat(six.Select(k => (k, 2))), grouping.Changes);
    }

    /// <summary>Records each changed key with the number of the change made together it belongs to (0: none).</summary>
    private sealed class GroupingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();
        /// <summary>
        /// Number of the latest group begun; it only grows, so separate groups never share a
        /// number.
        /// </summary>
        private int groups;
        /// <summary>
        /// Group that changes belong to at this moment, 0 while none is open.
        /// </summary>
        private int current;

        public List<(string Key, int Group)> Changes { get; } = [];

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);
        public void Save() => inner.Save();

        public void SetInt(string key, int value) => Record(key, () => inner.SetInt(key, value));
        public void SetFloat(string key, float value) => Record(key, () => inner.SetFloat(key, value));
        public void SetString(string key, string value) => Record(key, () => inner.SetString(key, value));
        public void DeleteKey(string key) => Record(key, () => inner.DeleteKey(key));
        /// <summary>
        /// Has no single key, so it is recorded under a star.
        /// </summary>
        public void DeleteAll() => Record("*", inner.DeleteAll);

        /// <summary>
        /// A nested call joins the group already open: the first outer call gets 1, a call inside
        /// it stays at 1, and the next outer call gets 2. The action still writes through this
        /// store's setters, which is how its changes are recorded.
        /// </summary>
        public void ChangeTogether(Action changes)
        {
            var outer = current;
            current = outer == 0 ? ++groups : outer;
            try
            {
                inner.ChangeTogether(changes);
            }
            finally
            {
                // Restored even when the action throws, so later changes aren't counted to a group
                // that has ended.
                current = outer;
            }
        }

        /// <summary>
        /// Notes the change before making it, so a write that fails is listed too.
        /// </summary>
        private void Record(string key, Action change)
        {
            Changes.Add((key, current));
            change();
        }
    }
}
