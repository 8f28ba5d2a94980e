/*
 * Checks the in-memory preference store, and through a small second store the fallbacks that
 * PreferencesBase supplies. A key holds one value of one kind: reading it as another kind gives
 * the default, and writing another kind replaces it. Changes raise IsChanged until Save clears it.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Preferences;

public class InMemoryPreferencesTests
{
    private readonly InMemoryPreferences prefs = new();

    [Fact]
    public void A_key_holds_one_kind_and_a_new_kind_replaces_the_old()
    {
        prefs.SetLong("k", 5);

        // The stored long 5 is not converted. GetInt falls back to its default 7 although HasKey
        // is true for the same key.
        Assert.Equal(7, prefs.GetInt("k", 7));
        Assert.True(prefs.HasKey("k"));

        prefs.SetInt("k", 1);

        // Writing the int removed the long, so the old 5 can't come back through GetLong.
        Assert.Equal(0, prefs.GetLong("k", 0));
        Assert.Equal(1, prefs.GetInt("k"));
    }

    [Fact]
    public void Each_kind_round_trips_at_full_precision()
    {
        prefs.SetFloat("f", 1.5f);
        prefs.SetDouble("d", 0.1);
        prefs.SetString("s", "text");
        prefs.SetBool("b", true);

        Assert.Equal(1.5f, prefs.GetFloat("f"));
        Assert.Equal(0.1, prefs.GetDouble("d"));
        Assert.Equal("text", prefs.GetString("s"));
        Assert.True(prefs.GetBool("b", false));
        // This store keeps bools as a kind of their own, so the int read gives 0; a store relying
        // on the base class gives 1 instead.
        Assert.Equal(0, prefs.GetInt("b"));
    }

    [Fact]
    public void Missing_text_reads_as_empty_or_as_the_given_default()
    {
        Assert.Equal("", prefs.GetString("absent"));
        // An explicit null default is returned as null and not turned into the empty text.
        Assert.Null(prefs.GetString("absent", null));
    }

    [Fact]
    public void Changes_are_flagged_until_saved_even_for_deleting_an_absent_key()
    {
        Assert.False(prefs.IsChanged);

        // Deleting raises the flag without checking whether the key was there.
        prefs.DeleteKey("absent");
        Assert.True(prefs.IsChanged);

        prefs.Save();
        Assert.False(prefs.IsChanged);

        prefs.SetString("s", "x");
        // Saving first clears the flag, so the next check sees the effect of DeleteAll alone.
        prefs.Save();
        prefs.DeleteAll();
        Assert.True(prefs.IsChanged);
        Assert.False(prefs.HasKey("s"));
    }

    [Fact]
    public void A_null_key_is_rejected()
    {
        Assert.Throws<ArgumentNullException>(() => prefs.SetInt(null!, 1));
        // Reads reject a null key as well; they don't answer with the default.
        Assert.Throws<ArgumentNullException>(() => prefs.GetInt(null!));
    }

    [Fact]
    public void A_store_without_its_own_double_and_bool_maps_narrows_doubles_and_stores_bools_as_ints()
    {
        var store = new IntAndFloatOnlyPreferences();

        store.SetDouble("d", 0.1);
        store.SetBool("b", true);

        // The base class sends doubles through SetFloat. 0.1 narrowed to a float and widened again
        // is 0.10000000149011612, so precision is lost.
        Assert.Equal(0.10000000149011612, store.GetDouble("d"));
        Assert.Equal(1, store.GetInt("b"));
        Assert.True(store.GetBool("b", false));
        // An absent key must give the caller's default, not false.
        Assert.True(store.GetBool("absent", true));
    }

    /// <summary>Implements only the abstract members, as an engine-backed store might.</summary>
    private sealed class IntAndFloatOnlyPreferences : PreferencesBase
    {
        /// <summary>
        /// Holds the values for every forwarded member. The double and bool members are
        /// deliberately absent below: overriding them would bypass the base class behaviour under
        /// test.
        /// </summary>
        private readonly InMemoryPreferences inner = new();

        public override bool IsChanged => inner.IsChanged;

        public override int GetInt(string key, int defaultVal) => inner.GetInt(key, defaultVal);

        public override float GetFloat(string key, float defaultVal) => inner.GetFloat(key, defaultVal);

        public override string? GetString(string key, string? defaultVal) => inner.GetString(key, defaultVal);

        public override long GetLong(string key, long defaultVal) => inner.GetLong(key, defaultVal);

        public override void SetInt(string key, int val) => inner.SetInt(key, val);

        public override void SetFloat(string key, float val) => inner.SetFloat(key, val);

        public override void SetString(string key, string? val) => inner.SetString(key, val);

        public override void SetLong(string key, long val) => inner.SetLong(key, val);

        public override bool HasKey(string key) => inner.HasKey(key);

        public override void DeleteKey(string key) => inner.DeleteKey(key);

        public override void DeleteAll() => inner.DeleteAll();

        public override void Save() => inner.Save();
    }
}
