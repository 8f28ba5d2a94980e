/*
 * Checks the library's own assertion class, reached through the alias KitAssert, while plain
 * Assert does the verifying. A failed check throws AssertionException, unless a callback is
 * installed, which then receives the exception instead. That callback is process-wide, so these
 * tests share the collection that runs alone.
 */
using Quorvel.Core.Util;
using KitAssert = Quorvel.Core.Util.Assert;

namespace Kit.Tests.Core.Util;

[Collection(Core.ProcessWideStateCollection.Name)]
public sealed class AssertTests
{
    /// <summary>
    /// A null message gives the default text, whereas an empty one, or Fail without arguments,
    /// leaves only the prefix with its trailing blank. In the Same row, new string('a', 1) makes a
    /// second object with equal content, so the two are equal but not the same.
    /// </summary>
    public static TheoryData<Action, string> Failures => new()
    {
        { () => KitAssert.True(false), "Assertion Failed! Statement not true." },
        { () => KitAssert.False(true), "Assertion Failed! Statement not false." },
        { () => KitAssert.Null(new object()), "Assertion Failed! Object is not null, when it's supposed to be null." },
        { () => KitAssert.NotNull(null), "Assertion Failed! Object is null, when it's suppose to be not null." },
        { () => KitAssert.Equal(1.5, 2.5), "Assertion Failed! 1.5 expected, but 2.5 actual." },
        { () => KitAssert.Equal(null, 3), "Assertion Failed! null expected, but 3 actual." },
        { () => KitAssert.NotEqual(7, 7), "Assertion Failed! 7 is equal to expected." },
        { () => KitAssert.Same("a", new string('a', 1)), "Assertion Failed! a expected, but is not same as a actual." },
        { () => KitAssert.Fail("bad {0} at {1}", 0.25, "x"), "Assertion Failed! bad 0.25 at x" },
        { () => KitAssert.True(false, ""), "Assertion Failed! " },
        { () => KitAssert.Fail(), "Assertion Failed! " },
        { () => KitAssert.Fail(null), "Assertion Failed! Should not reach this point." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_check_throws_its_text(Action check, string expected)
    {
        // Under this culture 1.5 would read "1,5", so the expected points show that values are
        // written invariantly.
        using var culture = new CultureScope("de-DE");
        var thrown = Assert.Throws<AssertionException>(check);
        Assert.Equal(expected, thrown.Message);
    }

    [Fact]
    public void Passing_checks_do_nothing()
    {
        var same = new object();
        KitAssert.True(true);
        KitAssert.False(false);
        KitAssert.Null(null);
        KitAssert.NotNull(same);
        KitAssert.Equal(null, null);
        KitAssert.Equal(3, 3);
        KitAssert.NotEqual(3, 4);
        KitAssert.Same(same, same);
        KitAssert.NotSame(same, new object());
        // Unequal values pass through this three-argument Equals without a failure.
        KitAssert.Equals(1, 2, "never checked");
        // The enumerator ends at its first step without calling the condition, which would throw.
        Assert.False(KitAssert.Becomes(1, () => throw new InvalidOperationException("never called"), 1f).MoveNext());
    }

    [Fact]
    public void An_installed_callback_takes_the_failure_instead_of_a_throw()
    {
        var seen = new List<string>();
        KitAssert.EnableAssertCallback(e => seen.Add(e.Message));
        try
        {
            KitAssert.True(false, "n={0}", 4);
            // Equal literals are one interned object, so NotSame fails. Reaching this line also
            // shows that the failure above did not throw.
            KitAssert.NotSame("s", "s");
        }
        finally
        {
            // A callback left in place would swallow the failures that other tests expect as
            // exceptions. The last check confirms that throwing is back.
            KitAssert.DisableAssertCallback();
        }

        Assert.Equal(["Assertion Failed! n=4", "Assertion Failed! s expected, but is same as s actual."], seen);
        Assert.Throws<AssertionException>(() => KitAssert.True(false));
    }
}
