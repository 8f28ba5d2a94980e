/*
 * Checks how `EnginePreferences` maps typed values onto a store of simple entries, using an
 * in-memory store that the tests can also read and write directly. Longs and doubles travel as
 * text and bools as integers, so the tests look at the stored form as well as the value read back.
 * Direct writes to the store set up entries the wrapper would not produce itself, and leave its
 * changed mark alone.
 */
using Platform.Storage;
using Quorvel.Core.EngineUtil;

namespace Kit.Tests.Runtime.EngineUtil;

public class EnginePreferencesTests
{
    private readonly MemoryPreferenceStore store = new();
    private readonly EnginePreferences prefs;

    public EnginePreferencesTests()
    {
        prefs = new EnginePreferences(store);
    }

    [Theory]
    [InlineData(long.MinValue, "-9223372036854775808")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(0L, "0")]
    public void Longs_are_stored_as_invariant_decimal_text_and_read_back_exactly(long value, string stored)
    {
        // The default of 42 differs from each stored value, so a failed parse could not pass for a
        // correct read.
        prefs.SetLong("k", value);

        Assert.Equal(stored, store.GetString("k"));
        Assert.Equal(value, prefs.GetLong("k", 42));
    }

    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1e-5, "1E-05")]
    [InlineData(1e20, "1E+20")]
    [InlineData(-2.5, "-2.5")]
    [InlineData(double.MaxValue, "1.7976931348623157E+308")]
    public void Doubles_are_stored_as_round_trip_text_and_read_back_exactly(double value, string stored)
    {
        // The text is the shortest that parses back to the same double and uses a point in any
        // culture, which is why 1e-5 is kept as `1E-05`.
        prefs.SetDouble("k", value);

        Assert.Equal(stored, store.GetString("k"));
        Assert.Equal(value, prefs.GetDouble("k", 7));
    }

    [Fact]
    public void Bools_are_engine_integers_and_any_non_zero_integer_reads_true()
    {
        prefs.SetBool("yes", true);
        prefs.SetBool("no", false);
        store.SetInt("five", 5);

        Assert.Equal((1, 0), (store.GetInt("yes"), store.GetInt("no")));
        // Each default is the opposite of the expected answer, so a read that ignored the entry
        // would show.
        Assert.True(prefs.GetBool("five", false));
        Assert.False(prefs.GetBool("no", true));
        Assert.True(prefs.GetBool("absent", true));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("99999999999999999999")]
    [InlineData("1.5")]
    public void Text_that_is_not_a_long_reads_as_the_default(string text)
    {
        // Covers text with no digits, a number beyond the range of a long, and a fraction, which
        // is not cut down to 1.
        store.SetString("k", text);

        Assert.Equal(42, prefs.GetLong("k", 42));
    }

    [Fact]
    public void Entries_of_another_kind_or_absent_keys_read_as_the_default()
    {
        store.SetInt("int", 3);

        // The key exists but holds an integer entry; the double is kept as text, so 3 is not
        // converted.
        Assert.Equal(7.5, prefs.GetDouble("int", 7.5));
        Assert.Equal(-1, prefs.GetLong("absent", -1));
        Assert.Equal(0.25, prefs.GetDouble("absent", 0.25));
        Assert.Null(prefs.GetString("absent", null));
        Assert.Equal("d", prefs.GetString("absent", "d"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_missing_key_changes_nothing_and_reads_the_default(string? key)
    {
        // A null or empty key makes the call do nothing rather than throw, and the changed mark
        // stays clear even after a delete.
        prefs.SetInt(key!, 1);
        prefs.SetString(key!, "x");
        prefs.SetLong(key!, 1);
        prefs.DeleteKey(key!);

        Assert.False(prefs.IsChanged);
        Assert.Equal(9, prefs.GetInt(key!, 9));
        Assert.False(prefs.HasKey(key!));
    }

    [Fact]
    public void Writes_and_deletes_mark_changed_until_save()
    {
        prefs.SetFloat("f", 1.5f);
        Assert.True(prefs.IsChanged);
        prefs.Save();
        Assert.False(prefs.IsChanged);

        prefs.DeleteKey("f");
        Assert.True(prefs.IsChanged);
        Assert.False(prefs.HasKey("f"));
        prefs.Save();

        // Written behind the wrapper's back just after a save, so the changed mark that follows
        // can only come from `DeleteAll`, which empties the whole store and not just keys set
        // through the wrapper.
        store.SetString("game key", "kept until now");
        prefs.DeleteAll();
        Assert.True(prefs.IsChanged);
        Assert.False(store.HasKey("game key"));
    }
}
