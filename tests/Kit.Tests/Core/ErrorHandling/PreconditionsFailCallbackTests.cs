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
    public void OnlyFailedChecksReachTheCallbackWithTheirText()
    {
        Preconditions.NotNull("x", "x");
        var failed = Preconditions.NotNull<object?>(null, "x");

        Assert.Equal([failed.ErrorMessage!], reported);
    }

    [Fact]
    public void MultiPreconditionsReportsEachFailureOnce()
    {
        var checks = new MultiPreconditions();
        checks.True(false, "a");
        checks.False(false, "b");
        checks.NotNullOrEmpty(null, "c");

        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void DisabledCallbackHearsNothing()
    {
        Preconditions.DisablePreconditionFailCallback();
        Preconditions.True(false);
        Assert.Empty(reported);
    }

    [Fact]
    public void CallbackExceptionLeavesTheCheck()
    {
        Preconditions.EnablePreconditionFailCallback(_ => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => Preconditions.True(false));
    }
}
