/*
 * Checks the helpers that turn logged values into text, decide on sampling and create types by
 * name. The text cases go through PrintUtil and compare exact strings, including markers for null,
 * for values that throw and for nesting that goes too deep. The sampler and type lookup cases are
 * independent of them and share no state.
 */
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Runtime.Logging;

public class LogValueTests
{
    /// <summary>
    /// Sequence items are parted by a space, dictionary entries by a comma and a space. An empty
    /// dictionary leaves the two inner spaces side by side, and a null item is spelled like a null
    /// value.
    /// </summary>
    public static TheoryData<object?, string> Texts => new()
    {
        { null, "(null)" },
        { "x", "x" },
        { new List<string?> { null, "x" }, "[ { (null) } { x } ]" },
        { new[] { 1, 2 }, "[ { 1 } { 2 } ]" },
        { new Dictionary<string, int>(), "[  ]" },
        { new Dictionary<string, object> { ["a"] = 1, ["b"] = new[] { 2 } }, "[ { a=1 }, { b=[ { 2 } ] } ]" },
        { new Unprintable(), "(exceptionThrown)" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Values_are_spelled_out_and_never_throw(object? value, string text) =>
        Assert.Equal(text, PrintUtil.ConvertToString(value));

    [Fact]
    public void Generic_and_plain_collection_forms_agree()
    {
        var dictionary = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };

        Assert.Equal("[ { a=1 }, { b=2 } ]", PrintUtil.CollectionToString(dictionary));
        Assert.Equal(PrintUtil.CollectionToString(dictionary), PrintUtil.CollectionToStringNonGeneric(dictionary));
        Assert.Equal("(null)", PrintUtil.CollectionToString((IEnumerable<int>?)null));
    }

    /// <summary>
    /// An iterator runs only while it is enumerated, so the exception comes from inside the
    /// printing of the collection, after one item was already read.
    /// </summary>
    private static IEnumerable<int> FailsAfterOne()
    {
        yield return 1;
        throw new InvalidOperationException("enumeration broke");
    }

    [Fact]
    public void Collections_that_contain_themselves_nest_too_deep_or_fail_give_a_marker_and_never_throw()
    {
        // Built here rather than as theory data: the test framework itself cannot print such values.
        var self = new List<object>();
        // Added twice so that the marker must appear for both items. It stands at the first nested
        // level, which shows that a self-reference is noticed at once and not unfolded down to
        // MaxDepth.
        self.Add(self);
        self.Add(self);
        var selfMap = new Dictionary<string, object>();
        selfMap["me"] = selfMap;
        object deep = "bottom";
        // Ten thousand levels with no cycle: the output opens MaxDepth brackets, writes the marker
        // in place of the rest and closes the same number again.
        for (var i = 0; i < 10_000; i++)
        {
            deep = new List<object> { deep };
        }

        var cases = new (object Value, string Text)[]
        {
            (self, "[ { (tooDeep) } { (tooDeep) } ]"),
            (selfMap, "[ { me=(tooDeep) } ]"),
            (new Dictionary<object, object?> { [new Unprintable()] = 1 }, "[ { (exceptionThrown)=1 } ]"),
            (new List<object> { 0, FailsAfterOne(), 2 }, "[ { 0 } { (exceptionThrown) } { 2 } ]"),
            (deep, string.Concat(Enumerable.Repeat("[ { ", PrintUtil.MaxDepth)) + "(tooDeep)" + string.Concat(Enumerable.Repeat(" } ]", PrintUtil.MaxDepth))),
        };

        foreach (var (value, text) in cases)
        {
            Assert.Equal(text, PrintUtil.ConvertToString(value));
        }
    }

    [Fact]
    public void A_collection_met_twice_side_by_side_is_spelled_out_both_times()
    {
        // The same array sits twice in one parent without containing itself, so a collection must
        // count as a repeat only while it is still being printed.
        var shared = new[] { 1 };

        Assert.Equal("[ { [ { 1 } ] } { [ { 1 } ] } ]", PrintUtil.ConvertToString(new object[] { shared, shared }));
    }

    [Fact]
    public void A_per_user_sampler_keeps_its_decision_until_another_user_arrives()
    {
        var sampler = new LogSampler(0.5, sampleByUser: true);

        // With sampling by user, a missing user is not sampled.
        Assert.False(sampler.IsSampled(null));
        // ToList fixes the first decisions before the second pass begins. User 0 is then asked
        // again after user 49, so its answer must be the same even though other users came
        // between.
        var decisions = Enumerable.Range(0, 50).Select(i => (User: i, Sampled: sampler.IsSampled(i))).ToList();
        foreach (var (user, sampled) in decisions)
        {
            Assert.Equal(sampled, sampler.IsSampled(user));
            Assert.Equal(sampled, sampler.IsSampled(user));
        }
        // Over fifty users a rate of one half keeps some and drops some.
        Assert.Contains(decisions, d => d.Sampled);
        Assert.Contains(decisions, d => !d.Sampled);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(-1.0, false)]
    public void Rates_at_the_ends_keep_everything_or_nothing(double rate, bool sampled)
    {
        // Sampling per call needs no user, so null is passed here without forcing the answer to
        // false.
        var perCall = new LogSampler(rate, sampleByUser: false);

        Assert.All(Enumerable.Range(0, 100), _ => Assert.Equal(sampled, perCall.IsSampled(null)));
    }

    [Fact]
    public void Resolving_an_unknown_type_is_a_plain_false()
    {
        Assert.False(YelmLoggerReflectionHelper.TryResolve<IAppender>("No.Such.Type", out var missing));
        Assert.Null(missing);
        // The known name is taken from the type itself, so the lookup keeps matching if
        // ConsoleAppender is renamed or moved.
        Assert.True(YelmLoggerReflectionHelper.TryResolve<IAppender>(typeof(ConsoleAppender).FullName!, out var console));
        Assert.IsType<ConsoleAppender>(console);
    }

    private sealed class Unprintable
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }
}
