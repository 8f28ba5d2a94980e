/*
 * Checks the static Result.AnyError event, which is raised whenever a failed result is created.
 * The constructor subscribes Record before each test and Dispose unsubscribes, because handlers
 * are shared by the whole process. The collection keeps other tests from raising errors into the
 * list meanwhile.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

[Collection(Core.ProcessWideStateCollection.Name)]
public sealed class AnyErrorTests : IDisposable
{
    /// <summary>
    /// Seen is read inside the handler, which proves that the error info is already in place when
    /// the event is raised.
    /// </summary>
    private readonly List<(object? Sender, Result Result, ErrorInfo? Seen)> raised = [];

    public AnyErrorTests()
    {
        Result.AnyError += Record;
    }

    public void Dispose()
    {
        Result.AnyError -= Record;
        // Removing a handler that was not added does nothing, so this suits tests that leave Throw
        // out.
        Result.AnyError -= Throw;
    }

    /// <summary>
    /// The rows hold functions rather than results, so the errors arise inside the test, after
    /// Record has subscribed.
    /// </summary>
    public static TheoryData<string, Func<Result>> Factories => new()
    {
        { "Result.Error", () => Result.Error(TestError.NotFound) },
        { "Result.Error(info)", () => Result.Error(new ErrorInfo("x")) },
        { "Result<E>.Error", () => Result<TestError>.Error(TestError.NotFound) },
        { "Result<E>.Error(info)", () => Result<TestError>.Error(new ErrorInfo<TestError>(TestError.Timeout)) },
        { "Result<S,E>.Error", () => Result<int, TestError>.Error(TestError.NotFound) },
        { "Result<S,E>.Error(info)", () => Result<int, TestError>.Error(new ErrorInfo<TestError>(TestError.Timeout)) },
        { "Map of failure", () => Result<int, TestError>.Error(TestError.Timeout).ResetErrorCheck().Map(v => v) },
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void Every_error_factory_raises_once_with_the_new_result(string factory, Func<Result> create)
    {
        var result = create();

        // The Map row creates a failure and then a second one from it, so the list can hold more
        // than one entry. Comparing references picks out the returned result.
        var mine = raised.Where(r => ReferenceEquals(r.Result, result)).ToList();
        Assert.True(mine.Count == 1, factory);
        Assert.Same(result, mine[0].Sender);
        Assert.NotNull(mine[0].Seen);
    }

    [Fact]
    public void Success_raises_nothing()
    {
        Result.Success();
        Result<TestError>.Success();
        Result<int, TestError>.Success(1);
        Assert.Empty(raised);
    }

    [Fact]
    public void Throwing_handler_neither_escapes_the_factory_nor_silences_later_handlers()
    {
        // Handlers run in the order they were added. Record is removed and added again so that it
        // comes after Throw and would miss the event if the exception ended the round.
        Result.AnyError -= Record;
        Result.AnyError += Throw;
        Result.AnyError += Record;

        var result = Result.Error(TestError.Timeout);

        Assert.False(result.PeekSuccessful());
        Assert.Single(raised);
    }

    private void Record(object? sender, ResultEventArgs args) =>
        raised.Add((sender, args.Result, args.Result.ErrorInfo));

    private void Throw(object? sender, ResultEventArgs args) => throw new InvalidOperationException("handler failed");
}
