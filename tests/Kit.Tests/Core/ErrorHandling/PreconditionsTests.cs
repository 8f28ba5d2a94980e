/*
 * Checks the single preconditions: which inputs pass, and how the text of a failure is put
 * together. A failure reads as a fixed prefix, the default text of the check and, if given, the
 * caller's message after a blank. A pass has no text. Results convert to bool, which is why they
 * can stand directly in Assert.True and Assert.False.
 */
using Quorvel.Core.ErrorHandling;

namespace Kit.Tests.Core.ErrorHandling;

public class PreconditionsTests
{
    /// <summary>
    /// Each row pairs a default text with a check that must fail. The last one passes an empty
    /// custom message, which has to read the same as passing none.
    /// </summary>
    public static TheoryData<string, PreconditionsResult> FailedChecksWithoutMessage => new()
    {
        { Preconditions.TrueDefaultMessage, Preconditions.True(false) },
        { Preconditions.FalseDefaultMessage, Preconditions.False(true) },
        { Preconditions.NullObjectDefaultMessage, Preconditions.Null(new object()) },
        { Preconditions.NotNullObjectDefaultMessage, Preconditions.NotNull<object?>(null) },
        { Preconditions.NullStructDefaultMessage, Preconditions.NullStruct<int>(3) },
        { Preconditions.NotNullStructDefaultMessage, Preconditions.NotNullStruct<int>(null) },
        { Preconditions.NullOrEmptyDefaultMessage, Preconditions.NullOrEmpty("x") },
        { Preconditions.NotNullOrEmptyDefaultMessage, Preconditions.NotNullOrEmpty(string.Empty) },
        { Preconditions.NotNullOrEmptyDefaultMessage, Preconditions.NotNullOrEmpty(null, string.Empty) },
    };

    /// <summary>
    /// Zero is a value and so passes NotNullStruct, while an empty string passes NullOrEmpty.
    /// Messages and arguments given to a passing check must leave no trace in the result.
    /// </summary>
    public static TheoryData<PreconditionsResult> PassingChecks => new()
    {
        Preconditions.True(true, "m {0}", 1),
        Preconditions.False(false, "m"),
        Preconditions.Null<object?>(null),
        Preconditions.NotNull("x", "x"),
        Preconditions.NullStruct<int>(null),
        Preconditions.NotNullStruct<int>(0),
        Preconditions.NullOrEmpty(string.Empty),
        Preconditions.NotNullOrEmpty("x", "a {0} {1}", 1, 2),
    };

    [Theory]
    [MemberData(nameof(FailedChecksWithoutMessage))]
    public void Failed_check_without_custom_message_is_prefix_and_default_text(string defaultText, PreconditionsResult result)
    {
        Assert.False(result);
        Assert.Equal("Precondition Failed! " + defaultText, result.ErrorMessage);
    }

    [Theory]
    [MemberData(nameof(PassingChecks))]
    public void Passing_check_has_no_message_and_converts_to_true(PreconditionsResult result)
    {
        Assert.True(result);
        Assert.Null(result.ErrorMessage);
    }

    [Fact]
    public void True_with_null_or_empty_message_gives_exactly_the_default_text()
    {
        Assert.Equal("Precondition Failed! Statement is not true.", Preconditions.True(false, null).ErrorMessage);
        Assert.Equal("Precondition Failed! Statement is not true.", Preconditions.True(false, string.Empty).ErrorMessage);
    }

    [Fact]
    public void Custom_message_follows_default_text_after_a_blank()
    {
        Assert.Equal(
            "Precondition Failed! String is null or empty when it's supposed to be not null or empty. name",
            Preconditions.NotNullOrEmpty(string.Empty, "name").ErrorMessage);
    }

    /// <summary>
    /// The German culture would write 1.5 as "1,5", so the expected point proves invariant
    /// formatting. The switch picks a call with one, two or three arguments, since each count is to
    /// be covered.
    /// </summary>
    [Theory]
    [InlineData(1, "value 1.5 bad")]
    [InlineData(2, "value 1.5 bad x")]
    [InlineData(3, "value 1.5 bad x True")]
    public void Arguments_fill_the_custom_message_invariantly(int argumentCount, string expectedTail)
    {
        using var _ = new CultureScope("de-DE");
        var result = argumentCount switch
        {
            1 => Preconditions.True(false, "value {0} bad", 1.5),
            2 => Preconditions.True(false, "value {0} bad {1}", 1.5, "x"),
            _ => Preconditions.True(false, "value {0} bad {1} {2}", 1.5, "x", true),
        };

        Assert.Equal("Precondition Failed! Statement is not true. " + expectedTail, result.ErrorMessage);
    }

    /// <summary>
    /// With no arguments given, {0} is filled with the default text instead of raising a format
    /// error, so "because {0}" ends in "because Statement is not false."
    /// </summary>
    [Fact]
    public void Placeholder_beyond_the_arguments_repeats_the_default_text()
    {
        Assert.Equal(
            "Precondition Failed! Statement is not false. because Statement is not false.",
            Preconditions.False(true, "because {0}").ErrorMessage);
    }

    /// <summary>
    /// The cast makes null the argument array itself rather than one argument that is null.
    /// </summary>
    [Fact]
    public void Null_argument_array_counts_as_no_arguments()
    {
        Assert.Equal(
            "Precondition Failed! Statement is not true. m",
            Preconditions.True(false, "m", (object?[]?)null).ErrorMessage);
    }

    /// <summary>
    /// The lone brace is no valid format item. The FormatException reaches the caller instead of
    /// being turned into a failed result.
    /// </summary>
    [Fact]
    public void Malformed_custom_message_is_the_callers_format_error()
    {
        Assert.Throws<FormatException>(() => Preconditions.True(false, "broken {"));
    }

    /// <summary>
    /// Here the caller supplies both the condition and the default text. The parts join as prefix,
    /// "own default", then "user {0}" filled with 7.
    /// </summary>
    [Fact]
    public void Check_for_failure_builds_texts_for_callers_own_checks()
    {
        Assert.True(Preconditions.CheckForFailure(true, "unused"));
        Assert.Equal(
            "Precondition Failed! own default user 7",
            Preconditions.CheckForFailure(false, "own default", "user {0}", 7).ErrorMessage);
    }
}
