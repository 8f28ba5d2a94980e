/*
 * Checks the callback that hears of failed preconditions. It is one process-wide hook: the
 * constructor installs it before each test and Dispose removes it afterwards. The collection keeps
 * these tests from running beside others, whose failing checks would otherwise land in the
 * reported list.
 */
using Quorvel.Core.ErrorHandling;

namespace Kit.Tests.Core.ErrorHandling;

[Collection(ProcessWideStateCollection.Name)]
public sealed class PreconditionsFailCallbackTests : IDisposable
{
    private readonly List<string> reported = [];

    public PreconditionsFailCallbackTests()
    {
        Preconditions.EnablePreconditionFailCallback(reported.Add);
    }

    public void Dispose() => Preconditions.DisablePreconditionFailCallback();

    [Fact]
    public void Only_failed_checks_reach_the_callback_with_their_text()
    {
        Preconditions.NotNull("x", "x");
        var failed = Preconditions.NotNull<object?>(null, "x");

        Assert.Equal([failed.ErrorMessage!], reported);
    }

    [Fact]
    public void Multi_preconditions_reports_each_failure_once()
    {
        // Checks "a" and "c" fail while "b" passes, hence two reports. Collecting a failure must
        // not report it again.
        var checks = new MultiPreconditions();
        checks.True(false, "a");
        checks.False(false, "b");
        checks.NotNullOrEmpty(null, "c");

        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void Disabled_callback_hears_nothing()
    {
        Preconditions.DisablePreconditionFailCallback();
        Preconditions.True(false);
        Assert.Empty(reported);
    }

    [Fact]
    public void Callback_exception_leaves_the_check()
    {
        // This replaces the callback from the constructor; Dispose removes it like the other.
        Preconditions.EnablePreconditionFailCallback(_ => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => Preconditions.True(false));
    }
}
