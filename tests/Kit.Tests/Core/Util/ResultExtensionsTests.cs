/*
 * Checks the operations that combine, transform and read results without the caller branching on
 * success. The tests build their inputs through two factories, one for a success and one for a
 * failure that carries a value, message, inner error and exception. That full failure lets a test
 * tell which parts of the error survive an operation.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class ResultExtensionsTests
{
    private static Result<int, TestError> Ok(int value) => Result<int, TestError>.Success(value);

    private static Result<int, TestError> Failed() =>
        Result<int, TestError>.Error(TestError.Timeout, "late", new ErrorInfo("inner"), new InvalidOperationException());

    [Fact]
    public void And_and_or_return_one_of_their_arguments()
    {
        var success = Ok(1);
        var failure = Failed();
        var other = Ok(2);

        Assert.Same(other, success.And(other));
        Assert.Same(failure, failure.And(other));
        Assert.Same(success, success.Or(other));
        Assert.Same(other, failure.Or(other));
        // Nothing here has read the results directly, so the flags were set by And and Or
        // themselves.
        Assert.True(success.IsErrorChecked);
        Assert.True(failure.IsErrorChecked);
    }

    [Fact]
    public void Map_transforms_success_and_passes_the_same_record_on_failure()
    {
        Assert.Equal("2", Ok(2).Map(v => v.ToString()).SuccessValue);

        var failure = Failed();
        var mapped = failure.Map(v => v.ToString());
        // The value type changes from int to string, so a new result object is needed, but the
        // error record is carried over by reference.
        Assert.NotSame(failure, mapped);
        Assert.Same(failure.ErrorInfo, mapped.ErrorInfo);
    }

    [Fact]
    public void Map_error_keeps_only_the_mapped_value()
    {
        Assert.Equal(5, Ok(5).MapError(e => e.ToString()).SuccessValue);

        var mapped = Failed().MapError(e => "mapped " + e);
        Assert.Equal("mapped Timeout", mapped.ErrorValue);
        // The mapped value's text replaces the message "late" as well.
        Assert.Equal("mapped Timeout", mapped.ErrorInfo!.Message);
        Assert.Null(mapped.ErrorInfo.InnerError);
        Assert.Null(mapped.ErrorInfo.Exception);
    }

    [Fact]
    public void Match_calls_only_the_side_held()
    {
        Assert.Equal("ok 3", Ok(3).Match(v => "ok " + v, e => "error " + e));
        Assert.Equal("error Timeout", Failed().Match(v => "ok " + v, e => "error " + e));

        var seen = new List<string>();
        // List.Add returns void, so these lambdas bind to a Match that takes actions instead of
        // functions.
        Ok(4).Match(v => seen.Add("s" + v), e => seen.Add("e" + e));
        Failed().Match(v => seen.Add("s" + v), e => seen.Add("e" + e));
        Assert.Equal(["s4", "eTimeout"], seen);
    }

    [Fact]
    public void Success_readers_fall_back_on_failure()
    {
        Assert.Equal(6, Ok(6).SuccessOrDefault());
        Assert.Equal(0, Failed().SuccessOrDefault());
        Assert.Equal(6, Ok(6).SuccessOrElse(9));
        Assert.Equal(9, Failed().SuccessOrElse(9));
        Assert.Equal(6, Ok(6).SuccessOrThrow());
        // ThrowsAny also accepts derived exception types, so the message is what this line pins
        // down.
        Assert.Equal("Result was not successful.", Assert.ThrowsAny<Exception>(() => Failed().SuccessOrThrow()).Message);
    }
}
