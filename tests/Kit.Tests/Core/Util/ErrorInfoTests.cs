/*
 * Checks how ErrorInfo chooses its message and prints itself. The message comes from the first
 * source present: the given text, the error value, the inner error, then the exception. Printing
 * follows a different rule, since an exception, when there is one, is shown in place of the inner
 * error. ErrorInfo<TestError> adds a typed view of the same error value.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class ErrorInfoTests
{
    private static readonly ErrorInfo Inner = new(TestError.Timeout, "inner message");
    private static readonly InvalidOperationException Cause = new("cause");

    /// <summary>
    /// An empty message counts as given and stops the search, so the fourth row stays empty
    /// although an error, an inner error and an exception are at hand. Null alone moves on to the
    /// next source.
    /// </summary>
    public static TheoryData<ErrorInfo, string> Messages => new()
    {
        { new ErrorInfo(null, null, null, null), string.Empty },
        { new ErrorInfo(TestError.NotFound), "NotFound" },
        { new ErrorInfo(1.5), "1.5" },
        { new ErrorInfo(TestError.NotFound, string.Empty, Inner, Cause), string.Empty },
        { new ErrorInfo(TestError.NotFound, "given", Inner, Cause), "given" },
        { new ErrorInfo(null, null, Inner, Cause), "inner message" },
        { new ErrorInfo(null, null, null, Cause), "cause" },
        { new ErrorInfo<TestError>(TestError.Timeout), "Timeout" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Message_falls_back_from_message_to_error_to_inner_to_exception(ErrorInfo info, string expected)
    {
        // Under German rules 1.5 would print as "1,5".
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, info.Message);
    }

    [Fact]
    public void Empty_record_prints_with_empty_places()
    {
        Assert.Equal("Error=, Message=.", new ErrorInfo().ToString());
    }

    [Fact]
    public void Inner_errors_print_recursively_with_headers()
    {
        var innermost = new ErrorInfo("c", "third");
        var middle = new ErrorInfo("b", "second", innermost);
        var outer = new ErrorInfo(TestError.NotFound, "first", middle);

        // Each level prints its own inner error, so the text nests to any depth here. The line
        // break is a bare \n on every platform.
        Assert.Equal(
            "Error=NotFound, Message=first.  Inner Error: \nError=b, Message=second.  Inner Error: \nError=c, Message=third.",
            outer.ToString());
    }

    [Fact]
    public void Exception_form_shows_the_exception_and_not_the_inner_error()
    {
        Exception thrown;
        // An exception has no stack trace until it is thrown, and the expected text needs a real
        // one.
        try
        {
            throw new InvalidOperationException("bad state");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        var info = new ErrorInfo(TestError.Timeout, "msg", Inner, thrown);

        Assert.Equal(
            "Error=Timeout, Message=msg, Exception Type=System.InvalidOperationException, Exception Message=bad state, Stack Trace: "
                + thrown.StackTrace,
            info.ToString());
    }

    [Fact]
    public void Typed_record_holds_the_value_typed_and_erased()
    {
        var info = new ErrorInfo<TestError>(TestError.NotFound, "m");
        Assert.Equal(TestError.NotFound, info.Error);
        // The cast reads the base property, which must hold the same value as the typed one.
        Assert.Equal(TestError.NotFound, ((ErrorInfo)info).Error);
    }
}
