/*
 * Checks the result types themselves: their text forms, factories, subclassing and the flag that
 * records whether a result was checked for errors. Much of it concerns which reads set that flag,
 * since some members set it as a side effect while others only look. The order of reads inside a
 * test therefore matters, and a fresh result is built wherever a clear flag is needed.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class ResultTests
{
    /// <summary>
    /// The rows hold typed and untyped results under the base type, so one theory covers them all.
    /// An error given only a value uses the value's name as its message, as in NotFound, while null
    /// parts leave their slots empty. A null success value still prints the separator, giving
    /// "Success: " with a trailing space.
    /// </summary>
    public static TheoryData<Result, string> TextForms => new()
    {
        { Result.Success(), "Success" },
        { Result.Error(null, null, null, null), "Error: Error=, Message=." },
        { Result.Error(TestError.NotFound), "Error: Error=NotFound, Message=NotFound." },
        { Result<TestError>.Success(), "Success" },
        { Result<TestError>.Error(TestError.Timeout, "late"), "Error: Error=Timeout, Message=late." },
        { Result<double, TestError>.Success(2.5), "Success: 2.5" },
        { Result<string?, TestError>.Success(null), "Success: " },
        { Result<int, TestError>.Error(TestError.NotFound), "Error: Error=NotFound, Message=NotFound." },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void Text_forms_are_invariant_and_leave_the_flag_alone(Result result, string expected)
    {
        // German formatting would write 2.5 as "2,5", so the double row fails if the text follows
        // the current culture.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, result.ToString());
        Assert.False(result.IsErrorChecked);
    }

    /// <summary>
    /// Each row has a label, a read to perform and whether that read sets the flag. The casts
    /// matter because the base and typed views can select different members of the same name, and
    /// both have to be covered.
    /// </summary>
    public static TheoryData<string, Func<Result, object?>, bool> FlagReads => new()
    {
        { "IsSuccessful", r => r.IsSuccessful, true },
        { "ErrorInfo", r => r.ErrorInfo, true },
        { "typed ErrorInfo", r => ((Result<int, TestError>)r).ErrorInfo, true },
        { "ErrorValue", r => r.ErrorValue, true },
        { "typed ErrorValue", r => ((Result<int, TestError>)r).ErrorValue, true },
        { "GetValueOrDefaultOnError", r => ((Result<int, TestError>)r).GetValueOrDefaultOnError(), true },
        { "PreventUncheckedError", r => { r.PreventUncheckedError(); return null; }, true },
        { "DiscardErrors", r => { r.DiscardErrors(); return null; }, true },
        { "DropErrors", r => ResultHelper.DropErrors(r), true },
        { "extension", r => ((Result<int, TestError>)r).SuccessOrDefault(), true },
        { "PeekSuccessful", r => r.PeekSuccessful(), false },
        { "SuccessValue", r => ((Result<int, TestError>)r).SuccessValue, false },
        { "IsErrorChecked", r => r.IsErrorChecked, false },
        { "ToString", r => r.ToString(), false },
    };

    [Theory]
    [MemberData(nameof(FlagReads))]
    public void Reading_a_failure_sets_the_flag_only_through_checking_reads(string read, Func<Result, object?> act, bool sets)
    {
        // The failure is built here and not in the table, so each row begins with a clear flag.
        var failure = Result<int, TestError>.Error(TestError.Timeout);
        act(failure);
        // The label is passed as the assertion message, so a failing row names the read that
        // broke.
        Assert.True(sets == failure.IsErrorChecked, read);
    }

    [Fact]
    public void Reset_error_check_clears_the_flag_and_returns_the_same_result()
    {
        var success = Result.Success();
        Assert.False(success.IsErrorChecked);
        // Reading IsSuccessful marks a success as checked too, not just a failure.
        Assert.True(success.IsSuccessful);
        Assert.True(success.IsErrorChecked);

        Assert.Same(success, success.ResetErrorCheck());
        Assert.False(success.IsErrorChecked);

        var typed = Result<int, TestError>.Success(1);
        // The value is discarded; the read is made only to set the flag, so that the reset below
        // has something to clear.
        _ = typed.IsSuccessful;
        var same = typed.ResetErrorCheck();
        Assert.Same(typed, same);
        Assert.False(typed.IsErrorChecked);
    }

    [Fact]
    public void Wrong_side_reads_give_defaults_without_throwing_or_checking()
    {
        var failure = Result<string, TestError>.Error(TestError.NotFound, "m");
        Assert.Null(failure.SuccessValue);
        // This has to come before GetValueOrDefaultOnError, which returns the same null but sets
        // the flag.
        Assert.False(failure.IsErrorChecked);
        Assert.Null(failure.GetValueOrDefaultOnError());
        Assert.True(failure.IsErrorChecked);

        var success = Result<string, TestError>.Success("v");
        // A success has no error, so the typed view gives the enum's default, None, while the
        // untyped view on the next line gives null.
        Assert.Equal(TestError.None, success.ErrorValue);
        Assert.Null(((Result)success).ErrorValue);
        // On a success, reading ErrorValue through either view leaves the flag clear, although the
        // same reads set it on a failure.
        Assert.False(success.IsErrorChecked);
        Assert.Equal("v", success.SuccessValue);
    }

    [Fact]
    public void Factories_keep_the_given_record_and_type_its_value()
    {
        // One record goes through every factory, and the checks are by reference, so a factory
        // that copied it would fail.
        var info = new ErrorInfo<TestError>(TestError.Timeout, "m");
        Assert.Same(info, Result.Error(info).ErrorInfo);
        Assert.Same(info, Result<TestError>.Error(info).ErrorInfo);
        Assert.Same(info, Result<int, TestError>.Error(info).ErrorInfo);
        Assert.Same(info, ((Result)Result<int, TestError>.Error(info)).ErrorInfo);
        Assert.Equal(TestError.Timeout, Result<TestError>.Error(info).ErrorValue);
        Assert.Null(Result.Success().ErrorInfo);
    }

    [Fact]
    public void Derived_results_build_through_the_protected_constructors()
    {
        var failure = new ServiceLikeResult(new ErrorInfo<TestError>(TestError.NotFound));
        Assert.False(failure.IsSuccessful);
        Assert.Equal(TestError.NotFound, failure.ErrorValue);
        Assert.True(new ServiceLikeResult(7).IsSuccessful);
    }

    [Fact]
    public void Drop_errors_accepts_null()
    {
        // The type argument is written out because a bare null gives the compiler nothing to infer
        // it from.
        Assert.Null(ResultHelper.DropErrors<Result?>(null));
    }

    /// <summary>
    /// Only forwards to the base constructors, which shows that a subclass can be built as a
    /// success or a failure without the static factories.
    /// </summary>
    private sealed class ServiceLikeResult : Result<int, TestError>
    {
        public ServiceLikeResult(int value)
            : base(value)
        {
        }

        public ServiceLikeResult(ErrorInfo<TestError> errorInfo)
            : base(errorInfo)
        {
        }
    }
}
