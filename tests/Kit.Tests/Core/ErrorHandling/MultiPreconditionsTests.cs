/*
 * Checks MultiPreconditions, which runs several checks, keeps the text of each failure and reports
 * them together. Each test makes its own collector, lets checks pass or fail, and reads
 * IsSuccessful, ErrorMessage or the combined result. Both the number of recorded texts and the
 * length of a text are bounded.
 */
using Quorvel.Core.ErrorHandling;

namespace Kit.Tests.Core.ErrorHandling;

public class MultiPreconditionsTests
{
    private const string NotTrue = "Precondition Failed! Statement is not true.";

    [Fact]
    public void Nothing_failed_means_success_and_no_text()
    {
        var checks = new MultiPreconditions();
        Assert.True(checks.True(true, "a"));
        Assert.True(checks.NotNull("x", "x"));

        Assert.True(checks.IsSuccessful);
        Assert.Equal(string.Empty, checks.ErrorMessage);
        // Success reads as an empty string on the collector but as null on the result made from
        // it.
        Assert.Null(checks.AsPreconditionsResult().ErrorMessage);
    }

    [Fact]
    public void Failures_are_joined_by_semicolon_and_line_feed()
    {
        var checks = new MultiPreconditions();
        // The call still returns its own outcome, so a caller can branch on one check while the
        // collector records it.
        var first = checks.True(false, "one");
        checks.NullStruct<int>(1);

        Assert.False(first);
        Assert.False(checks.IsSuccessful);
        var expected = NotTrue + " one;\n" + "Precondition Failed! " + Preconditions.NullStructDefaultMessage;
        Assert.Equal(expected, checks.ErrorMessage);
        Assert.Equal(expected, checks.AsPreconditionsResult().ErrorMessage);
    }

    /// <summary>
    /// The count line follows a bare line feed, without the semicolon that separates texts. With 20
    /// failures, 16 texts are kept and 20 - 16 = 4 are counted.
    /// </summary>
    [Theory]
    [InlineData(16, null)]
    [InlineData(17, "\n1 additional error messages not included")]
    [InlineData(20, "\n4 additional error messages not included")]
    public void At_most_sixteen_texts_then_one_count_line(int failures, string? tail)
    {
        var checks = new MultiPreconditions();
        for (var i = 0; i < failures; i++)
        {
            checks.True(false);
        }

        var sixteen = string.Join(";\n", Enumerable.Repeat(NotTrue, 16));
        Assert.Equal(sixteen + tail, checks.ErrorMessage);
    }

    /// <summary>
    /// A text of exactly 8192 characters stays whole. From 8193 on, the first 8189 characters and
    /// three dots make up 8192 again.
    /// </summary>
    [Theory]
    [InlineData(8192, 8192, false)]
    [InlineData(8193, 8192, true)]
    [InlineData(9000, 8192, true)]
    public void Long_text_is_cut_to_the_length_bound(int length, int recordedLength, bool cut)
    {
        var text = new string('x', length);
        var checks = new MultiPreconditions();
        checks.CheckForFailure(new PreconditionsResult(text));

        var recorded = checks.ErrorMessage;
        Assert.Equal(recordedLength, recorded.Length);
        Assert.Equal(cut ? text[..8189] + "..." : text, recorded);
    }

    [Fact]
    public void Records_outcomes_produced_elsewhere_and_returns_them_unchanged()
    {
        var checks = new MultiPreconditions();
        var outside = Preconditions.NotNullOrEmpty(string.Empty, "name");

        var returned = checks.CheckForFailure(outside);

        Assert.Equal(outside.ErrorMessage, returned.ErrorMessage);
        Assert.Equal(outside.ErrorMessage, checks.ErrorMessage);
        // A default result carries no message and counts as success, so recording it leaves the
        // collected text as it was.
        Assert.True(checks.CheckForFailure(default));
        Assert.Equal(outside.ErrorMessage, checks.ErrorMessage);
    }
}
