using Quorvel.Core.ErrorHandling;

namespace Kit.Tests.Core.ErrorHandling;

public class PreconditionsTests
{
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
    public void FailedCheckWithoutCustomMessageIsPrefixAndDefaultText(string defaultText, PreconditionsResult result)
    {
        Assert.False(result);
        Assert.Equal("Precondition Failed! " + defaultText, result.ErrorMessage);
    }

    [Theory]
    [MemberData(nameof(PassingChecks))]
    public void PassingCheckHasNoMessageAndConvertsToTrue(PreconditionsResult result)
    {
        Assert.True(result);
        Assert.Null(result.ErrorMessage);
    }

    [Fact]
    public void TrueWithNullOrEmptyMessageGivesExactlyTheDefaultText()
    {
        Assert.Equal("Precondition Failed! Statement is not true.", Preconditions.True(false, null).ErrorMessage);
        Assert.Equal("Precondition Failed! Statement is not true.", Preconditions.True(false, string.Empty).ErrorMessage);
    }

    [Fact]
    public void CustomMessageFollowsDefaultTextAfterABlank()
    {
        Assert.Equal(
            "Precondition Failed! String is null or empty when it's supposed to be not null or empty. name",
            Preconditions.NotNullOrEmpty(string.Empty, "name").ErrorMessage);
    }

    [Theory]
    [InlineData(1, "value 1.5 bad")]
    [InlineData(2, "value 1.5 bad x")]
    [InlineData(3, "value 1.5 bad x True")]
    public void ArgumentsFillTheCustomMessageInvariantly(int argumentCount, string expectedTail)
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

    [Fact]
    public void PlaceholderBeyondTheArgumentsRepeatsTheDefaultText()
    {
        Assert.Equal(
            "Precondition Failed! Statement is not false. because Statement is not false.",
            Preconditions.False(true, "because {0}").ErrorMessage);
    }

    [Fact]
    public void NullArgumentArrayCountsAsNoArguments()
    {
        Assert.Equal(
            "Precondition Failed! Statement is not true. m",
            Preconditions.True(false, "m", (object?[]?)null).ErrorMessage);
    }

    [Fact]
    public void MalformedCustomMessageIsTheCallersFormatError()
    {
        Assert.Throws<FormatException>(() => Preconditions.True(false, "broken {"));
    }

    [Fact]
    public void CheckForFailureBuildsTextsForCallersOwnChecks()
    {
        Assert.True(Preconditions.CheckForFailure(true, "unused"));
        Assert.Equal(
            "Precondition Failed! own default user 7",
            Preconditions.CheckForFailure(false, "own default", "user {0}", 7).ErrorMessage);
    }
}
