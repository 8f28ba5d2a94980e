/*
 * Checks the continuations that take a Task of Result and log failures instead of throwing.
 * Already finished tasks are passed in, so the outcome can be asserted straight after the call.
 * Besides the callback and the returned task, the tests look at IsErrorChecked, which the
 * continuation has to set on the result it was given.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Runtime.Tasks;

public class ResultContinuationTests
{
    private static readonly LoggerBase Logger = Log<ResultContinuationTests>.Instance;

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_callback_runs_only_after_a_successful_result(bool successful, int expectedCalls)
    {
        var result = successful ? Result.Success() : Result.Error("failed");
        var calls = 0;

        var returned = Task.FromResult(result).CallbackOrLogIfUnsuccessful(Logger, "not sent", _ => { calls++; });

        Assert.True(returned.IsCompletedSuccessfully);
        Assert.Equal(expectedCalls, calls);
        Assert.True(result.IsErrorChecked);
    }

    [Fact]
    public void An_unsuccessful_result_completes_a_target_with_false()
    {
        var target = new TaskCompletionSource<bool>();

        // The callback would yield true, so a false in the target shows that the failure path
        // completed it without the callback's answer.
        Task.FromResult(Result.Error("failed")).CallbackOrLogIfUnsuccessful(Logger, "not sent", target, _ => Task.FromResult(true));

        Assert.False(Finished.Result(target.Task));
    }

    [Fact]
    public void Mirroring_a_result_marks_its_error_checked()
    {
        var result = Result.Error("failed");

        var mirrored = Task.FromResult(result).LogIfAnyErrors(Logger, "failed");

        // The same instance has to come through, not an equal copy.
        Assert.Same(result, Finished.Result(mirrored));
        Assert.True(result.IsErrorChecked);
    }
}
