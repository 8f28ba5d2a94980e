/*
 * Runs real processes through CommandLine.Run and its throwing form, using sh for scripts with
 * known output. Run reports a refused argument string or a failed start in results.Exception,
 * while RunAndThrowOnError turns the same failures, and a nonzero exit code, into exceptions.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Web;

// A failed argument check reaches the process-wide precondition callback.
[Collection(Core.ProcessWideStateCollection.Name)]
public class CommandLineTests
{
    private static readonly string Nl = Environment.NewLine;

    [Fact]
    public void Too_long_arguments_are_returned_as_an_error_without_starting_anything()
    {
        // The exit code stays 0 although nothing ran, so a caller has to look at Exception before
        // trusting ExitCode.
        var results = CommandLine.Run("program-that-does-not-exist", new string('x', 1537));

        var error = Assert.IsType<ArgumentException>(results.Exception);
        Assert.StartsWith("Command line argument string is too long!", error.Message);
        Assert.Equal(0, results.ExitCode);
    }

    [Fact]
    public void Outputs_are_captured_and_combined_output_first()
    {
        var results = CommandLine.Run("sh", "-c \"printf '\\nout\\r\\n'; printf 'err\\n' >&2; exit 3\"");

        Assert.Null(results.Exception);
        Assert.Equal(3, results.ExitCode);
        Assert.Equal("\nout\r\n", results.StdOut);
        Assert.Equal("err\n", results.StdErr);
        // StdOut keeps its raw text, but the combined form drops the leading blank line and ends
        // lines with the platform's newline.
        Assert.Equal("out" + Nl + "err" + Nl, results.CombinedOutput);
    }

    [Fact]
    public void A_program_that_fills_its_error_pipe_first_does_not_hang_the_caller()
    {
        // 300000 bytes overfill a usual pipe buffer, so a caller that read StdOut to its end
        // before draining StdErr would deadlock with the child.
        var results = CommandLine.Run("sh", "-c \"head -c 300000 /dev/zero | tr '\\\\0' e >&2; echo done\"");

        Assert.Equal("done\n", results.StdOut);
        Assert.Equal(300000, results.StdErr.Length);
    }

    [Fact]
    public void A_program_that_cannot_start_is_returned_as_an_error()
    {
        var results = CommandLine.Run("program-that-does-not-exist", "");

        Assert.NotNull(results.Exception);
    }

    [Fact]
    public void RunAndThrowOnError_throws_the_combined_output_or_the_start_failure()
    {
        var failed = Assert.Throws<InvalidOperationException>(() => CommandLine.RunAndThrowOnError("sh", "-c \"echo bad >&2; exit 1\""));

        Assert.Equal("bad" + Nl, failed.Message);
        Assert.ThrowsAny<Exception>(() => CommandLine.RunAndThrowOnError("program-that-does-not-exist", ""));
        Assert.Equal("ok\n", CommandLine.RunAndThrowOnError("sh", "-c \"echo ok\"").StdOut);
    }
}
