/*
 * Pins down the behaviour of an optional value: creation, text, equality, mapping, lookup and
 * enumeration. The thread running through the tests is that being set and holding a non-null value
 * are separate things, so Some(null) is set while Create(null) is empty. The last tests cover the
 * sequence extensions that produce options or unwrap them.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class OptionTests
{
    [Fact]
    public void Create_maps_null_to_empty_while_some_keeps_it()
    {
        Assert.True(Option<string?>.Create(null).IsEmpty);
        var some = Option<string?>.Some(null);
        Assert.True(some.IsSet);
        Assert.Null(some.Value);
    }

    /// <summary>
    /// The options have different type arguments, so the data is typed as object and ToString is
    /// reached through the virtual call.
    /// </summary>
    public static TheoryData<object, string> Texts => new()
    {
        { Option<string?>.None(), "None" },
        { Option<string?>.Some(null), "Some()" },
        { Option<double>.Some(1.5), "Some(1.5)" },
        { Option<TestError>.Some(TestError.Timeout), "Some(Timeout)" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_form_is_invariant(object option, string expected)
    {
        // German formatting would give "Some(1,5)"; the expected text keeps the point.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, option.ToString());
    }

    [Fact]
    public void Equality_looks_at_the_value_only()
    {
        // An empty int option compares as its default value 0, so None equals Some(0) although
        // IsSet differs. The hash codes must then agree too, or the two would act as different
        // keys in a dictionary.
        Assert.Equal(Option<int>.None(), Option<int>.Some(0));
        Assert.Equal(Option<int>.None().GetHashCode(), Option<int>.Some(0).GetHashCode());
        Assert.NotEqual(Option<int>.Some(1), Option<int>.Some(2));
        Assert.True(Option<int>.ValueComparer.Equals(Option<int>.None(), Option<int>.Some(0)));
        // Equal numbers don't help when the type arguments differ.
        Assert.False(Option<int>.Some(1).Equals(Option<long>.Some(1)));
        // The left side is typed as object, so these lines need the operators that accept any
        // object. A boxed Some(3) matches by value, while null and the text "3" don't.
        Assert.True((object)Option<int>.Some(3) == Option<int>.Some(3));
        Assert.True((object?)null != Option<int>.Some(3));
        Assert.True("3" != Option<int>.Some(3));
    }

    [Fact]
    public void Map_calls_the_mapper_only_when_set()
    {
        var calls = 0;
        var mapped = Option<int>.None().Map(v => { calls++; return v; });
        Assert.True(mapped.IsEmpty);
        Assert.Equal(0, calls);

        // A mapper that returns null still yields a set option, as Some would, not an empty one as
        // Create would.
        var toNull = Option<int>.Some(1).Map<string?>(_ => null);
        Assert.True(toNull.IsSet);
        Assert.Equal(Option<int>.Some(4), Option<int>.Some(2).FlatMap(v => Option<int>.Some(v * 2)));
        Assert.True(Option<int>.None().FlatMap(v => Option<int>.Some(v)).IsEmpty);
    }

    [Fact]
    public void Flat_lookup_needs_a_dictionary_a_set_option_and_the_present_key()
    {
        var dictionary = new Dictionary<string, string?> { ["a"] = "A", ["n"] = null };

        Assert.True(Option<string>.Some("a").FlatLookup<string?>(null).IsEmpty);
        Assert.True(Option<string>.None().FlatLookup(dictionary).IsEmpty);
        Assert.True(Option<string>.Some("missing").FlatLookup(dictionary).IsEmpty);
        // Dictionary throws on a null key, so a set option holding null must be answered without a
        // lookup.
        Assert.True(Option<string?>.Some(null).FlatLookup<int>(new Dictionary<string, int> { ["a"] = 1 }!).IsEmpty);
        Assert.Equal("A", Option<string>.Some("a").FlatLookup(dictionary).Value);
        // A present key with a null value counts as found, in contrast to "missing" above.
        Assert.True(Option<string>.Some("n").FlatLookup(dictionary).IsSet);
    }

    [Fact]
    public void Predicates_hold_only_for_set_options()
    {
        Assert.True(Option<int>.Some(4).Filter(v => v > 3).IsSet);
        Assert.True(Option<int>.Some(2).Filter(v => v > 3).IsEmpty);
        Assert.False(Option<int>.None().Exists(_ => true));
        Assert.True(Option<int>.Some(1).Contains(v => v == 1));
        // The cast selects the overload that takes a value; a bare null could also mean a
        // predicate.
        Assert.True(Option<string?>.Some(null).Contains((string?)null));
        Assert.False(Option<string?>.None().Contains((string?)null));
        Assert.Equal(7, Option<int>.None().ValueOrElse(7));
        Assert.Equal(0, Option<int>.None().ValueOrDefault);
    }

    [Fact]
    public void Enumerates_its_one_value_from_a_copy()
    {
        Assert.Equal([5], Option<int>.Some(5));
        Assert.Empty(Option<int>.None());

        var option = Option<int>.Some(1);
        // The enumerator keeps the value it was created with, so reassigning the variable to 2
        // leaves Current at 1.
        using var enumerator = option.GetEnumerator();
        option = Option<int>.Some(2);
        Assert.True(enumerator.MoveNext());
        Assert.Equal(1, enumerator.Current);
    }

    [Fact]
    public void First_option_reads_only_the_first_element()
    {
        Assert.True(((IEnumerable<string>?)null).FirstOption().IsEmpty);
        Assert.True(Array.Empty<string>().FirstOption().IsEmpty);
        // A null first element gives an empty option; the search doesn't move on to "b".
        Assert.True(new string?[] { null, "b" }.FirstOption().IsEmpty);
        Assert.Equal("a", Throwing().FirstOption().Value);

        // Asking for a second element throws, which proves that one read is enough.
        static IEnumerable<string> Throwing()
        {
            yield return "a";
            throw new InvalidOperationException("read past the first element");
        }
    }

    [Fact]
    public void Flatten_skips_empty_options_lazily()
    {
        Assert.Equal([1, 3], new[] { Option<int>.Some(1), Option<int>.None(), Option<int>.Some(3) }.Flatten());

        var pairs = new[]
        {
            KeyValuePair.Create("a", Option<int>.Some(1)),
            KeyValuePair.Create("b", Option<int>.None()),
        };
        Assert.Equal([KeyValuePair.Create("a", 1)], pairs.FlattenValues());

        // The flag is set once the iterator body runs: still false after Flatten, so the source is
        // read only when the result is enumerated.
        var stepped = false;
        var lazy = Source().Flatten();
        Assert.False(stepped);
        Assert.Equal([9], lazy);

        IEnumerable<Option<int>> Source()
        {
            stepped = true;
            yield return Option<int>.Some(9);
        }
    }
}
