using Kit.Tests.Track.Support;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Batched;

/// <summary>A due batch: the online and session check, the queue file handed over and deleted, and the outcome.</summary>
public sealed class BatchedTrackServiceSendTests
{
    [Fact]
    public void ABatchTakesItsQueueFileBeforeThePostAndDeletesItBeforeTheOutcomeIsTold()
    {
        using var rig = new TrackRig();
        var order = new List<string>();
        rig.Client.Reply(TrackServiceJson.EventsPath, () =>
        {
            order.Add("post after " + rig.Normal!.Log[^1]);
            return Task.FromResult(FakeServiceClient.Text("{\"batches\":1}"));
        });
        rig.Service.OnBatchFlush += (_, _) => order.Add("flush after " + rig.Normal!.Log[^1]);

        rig.Service.LogCount("games", 1);
        rig.SendDue();

        Assert.Equal(["post after Begin 0", "flush after End 0"], order);
        Assert.Empty(rig.Normal!.OnDisk);
        Assert.Equal([(true, false)], rig.Flushes);
    }

    [Fact]
    public void ASentClassicCallIsMarkedAsHavingGoneThroughTheBatchedService()
    {
        using var rig = new TrackRig();
        rig.Service.LogCount("games", 1);
        var call = rig.Normal!.Files[0].Single().TrackCall!;

        rig.SendDue();

        Assert.True(call.Tag.HasFlag(TrackCallTag.ProcessedThroughBatchedTrackService));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OfflineOrWithoutASessionABatchGoesBackUncountedAndStaysOnDisk(bool online, bool signedIn)
    {
        using var rig = new TrackRig();
        rig.Net.IsOnline = online;
        if (!signedIn)
        {
            rig.Client.SetSession(null);
        }

        rig.Service.LogCount("games", 1);
        for (int i = 0; i < 10; i++)
        {
            rig.SendDue();
        }

        // An attempt that finds no way out waits an interval before the batch goes back: one every other tick here.
        Assert.Equal(0, rig.SendCount);
        Assert.DoesNotContain(rig.Normal!.Log, entry => entry.StartsWith("Begin", StringComparison.Ordinal));
        Assert.Single(rig.Normal.OnDisk);
        Assert.All(rig.Flushes, flush => Assert.False(flush.Success));
        Assert.Equal(5, rig.Flushes.Count);

        // None of those attempts used up a retry: six real failures are still needed to lose the unit.
        rig.Net.IsOnline = true;
        rig.Client.SignIn();
        rig.Client.Reply(TrackServiceJson.EventsPath, () => Task.FromResult(FakeServiceClient.Failure(retryable: true)));
        for (int i = 0; i < 5; i++)
        {
            rig.SendDue();
        }

        Assert.Empty(rig.Dropped);
        rig.SendDue();
        Assert.Equal([("count", TrackCallDroppedCause.MaxRetriesReached, (string?)null)], rig.Dropped);
    }

    [Fact]
    public void OfflineAQueueOfManyFullBatchesWaitsAndLosesNothing()
    {
        using var rig = new TrackRig();
        rig.Net.IsOnline = false;
        for (int i = 0; i < 2500; i++)
        {
            rig.Service.LogEvent(TrackRig.Typed());
        }

        for (int frame = 0; frame < 60 * 60; frame++)
        {
            rig.Advance(1 / 60.0);
        }

        Assert.Empty(rig.Dropped);
        Assert.InRange(rig.Flushes.Count, 10, 13);
        Assert.Equal(2500, rig.Normal!.OnDisk.Count());

        rig.Net.IsOnline = true;
        for (int frame = 0; frame < 60 * 20 && rig.Records().Count < 2500; frame++)
        {
            rig.Advance(1 / 60.0);
        }

        Assert.Equal(2500, rig.Records().Count);
        Assert.Empty(rig.Dropped);
    }

    [Fact]
    public void ABatchHeldForBeingOfflineGoesBackAsSoonAsSendingIsPossible()
    {
        using var rig = new TrackRig();
        rig.Net.IsOnline = false;
        rig.Service.LogCount("games", 1);
        rig.SendDue();

        rig.Net.IsOnline = true;
        rig.Advance(0.1);
        rig.SendDue();

        Assert.Equal(1, rig.SendCount);
    }

    public static TheoryData<string> RetryableOutcomes => new() { "retryable", "faulted", "canceled" };

    [Theory]
    [MemberData(nameof(RetryableOutcomes))]
    public void AFailedSendThatMayWorkAgainIsStoredAgainAndTheSixthFailureDropsTheUnit(string outcome)
    {
        using var rig = new TrackRig();
        rig.Client.Reply(TrackServiceJson.EventsPath, () => outcome switch
        {
            "retryable" => Task.FromResult(FakeServiceClient.Failure(retryable: true)),
            "faulted" => Task.FromException<ServiceClientResult<string>>(new InvalidOperationException("boom")),
            _ => Task.FromCanceled<ServiceClientResult<string>>(new CancellationToken(true)),
        });
        rig.Service.LogCount("games", 1);
        var unit = rig.Normal!.OnDisk.Single();

        for (int send = 1; send <= 5; send++)
        {
            rig.SendDue();
            Assert.Equal(send, rig.SendCount);
            Assert.Same(unit, rig.Normal.OnDisk.Single());
        }

        rig.SendDue();

        Assert.Equal(6, rig.SendCount);
        Assert.Equal([("count", TrackCallDroppedCause.MaxRetriesReached, (string?)null)], rig.Dropped);
        Assert.Empty(rig.Normal.OnDisk);
        Assert.Equal(6, rig.Normal.StoresOf(unit));
        Assert.All(rig.Flushes, flush => Assert.False(flush.Success));
        rig.SendDue();
        Assert.Equal(6, rig.SendCount);
    }

    [Fact]
    public void ABatchRefusedForGoodIsEndedAndItsUnitsAreReportedLost()
    {
        using var rig = new TrackRig();
        var ended = new List<int>();
        rig.Service.OnAfterSent += (_, e) => ended.Add(e.TrackCalls!.Count());
        rig.Client.Reply(TrackServiceJson.EventsPath, () => Task.FromResult(FakeServiceClient.Failure(retryable: false)));

        rig.Service.LogCount("games", 1);
        rig.Service.LogEvent(TrackRig.Typed());
        rig.SendDue();
        rig.SendDue();

        Assert.Equal(1, rig.SendCount);
        Assert.Empty(rig.Normal!.OnDisk);
        Assert.Equal(
            [
                ("count", TrackCallDroppedCause.Canceled, BatchedTrackService.NotRetryableSendFailureReason),
                ("count.typed", TrackCallDroppedCause.Canceled, BatchedTrackService.NotRetryableSendFailureReason),
            ],
            rig.Dropped);
        Assert.Equal([(false, false)], rig.Flushes);
        Assert.Equal([1], ended);
    }

    [Fact]
    public void AnUnreadableReplyToAnAcceptedPostIsALostBatchToo()
    {
        using var rig = new TrackRig();
        rig.Client.ReplyText(TrackServiceJson.EventsPath, "not json");

        rig.Service.LogCount("games", 1);
        rig.SendDue();
        rig.SendDue();

        Assert.Equal(1, rig.SendCount);
        Assert.Single(rig.Dropped);
        Assert.Equal([(false, false)], rig.Flushes);
    }

    [Fact]
    public void EndingABatchKeepsTheLinesOfWaitingUnitsThatWereNotPartOfIt()
    {
        using var rig = new TrackRig(settings => settings.NormalPrioritySettings!.MaxBatchSize = 2);
        var held = new TaskCompletionSource<ServiceClientResult<string>>();
        rig.Client.Reply(TrackServiceJson.EventsPath, () => held.Task, () => Task.FromResult(FakeServiceClient.Text("{\"batches\":1}")));
        rig.Service.LogEvent(TrackRig.Typed("count.a"));
        rig.Service.LogEvent(TrackRig.Typed("count.b"));
        rig.Service.LogEvent(TrackRig.Typed("count.c"));

        rig.SendDue();
        Assert.Equal(3, rig.Normal!.Files[0].Count);
        held.SetResult(FakeServiceClient.Text("{\"batches\":1}"));

        Assert.Equal(["count.c"], rig.Normal.OnDisk.Select(u => u.EventName));
        rig.SendDue();
        Assert.Empty(rig.Normal.OnDisk);
        Assert.Equal(["count.a", "count.b", "count.c"], rig.Records().Select(r => (string)r["yelmtrackEvent"]!).Select(n => n[..7]));
    }

    [Fact]
    public void AThrowingDropHandlerNeitherSkipsTheStoreAgainNorSilencesTheOtherHandlers()
    {
        using var rig = new TrackRig(settings => settings.NormalPrioritySettings!.MaxRetries = 1);
        rig.Service.OnCallDropped += (_, _) => throw new InvalidOperationException("handler fault");
        var heardAfter = new List<string?>();
        rig.Service.OnCallDropped += (_, e) => heardAfter.Add(e.DroppedCall!.TrackType);
        rig.Client.Reply(TrackServiceJson.EventsPath, () => Task.FromResult(FakeServiceClient.Failure(retryable: true)));
        rig.Service.LogCount("first", 1);
        rig.SendDue();
        rig.Service.LogEvent(TrackRig.Typed("count.second"));

        rig.SendDue();

        Assert.Equal(["count"], heardAfter);
        Assert.Equal(["count.second"], rig.Normal!.OnDisk.Select(u => u.EventName));
        Assert.Equal([false, false], rig.Flushes.Select(f => f.Success));
    }

    [Fact]
    public void WhileABatchIsInFlightSendImmediatelyReleasesOnlyTheOtherPriority()
    {
        using var rig = new TrackRig();
        var held = new TaskCompletionSource<ServiceClientResult<string>>();
        rig.Client.Reply(TrackServiceJson.EventsPath, () => held.Task, () => Task.FromResult(FakeServiceClient.Text("{\"batches\":1}")));
        rig.Service.LogCount("first", 1);
        rig.SendDue();
        rig.Service.LogCount("second", 2);
        rig.Service.LogInstall("channel");

        rig.Service.SendImmediately();

        Assert.Equal(2, rig.SendCount);
        Assert.Contains("install", rig.SentBodies.Last(), StringComparison.Ordinal);
        held.SetResult(FakeServiceClient.Text("{\"batches\":1}"));
        rig.Service.SendImmediately();
        Assert.Equal(3, rig.SendCount);
    }

    [Fact]
    public void PausedBatchersSendNothingOnTicksButSendImmediatelyStillSends()
    {
        using var rig = new TrackRig();
        rig.Service.PauseBatchers();
        rig.Service.LogCount("games", 1);

        rig.SendDue();
        Assert.Equal(0, rig.SendCount);
        rig.Service.SendImmediately();
        Assert.Equal(1, rig.SendCount);
    }

    [Fact]
    public void AFullQueueDropsItsOldestUnit()
    {
        using var rig = new TrackRig(settings => settings.NormalPrioritySettings!.MaxQueuedJobs = 3);

        foreach (var name in new[] { "count.a", "count.b", "count.c", "count.d" })
        {
            rig.Service.LogEvent(TrackRig.Typed(name));
        }

        rig.SendDue();
        Assert.Equal([("count.a", TrackCallDroppedCause.QueueSizeExceeded, (string?)null)], rig.Dropped);
        Assert.Equal(["count.b", "count.c", "count.d"], rig.Records().Select(r => ((string)r["yelmtrackEvent"]!)[..7]));
    }

    [Fact]
    public void ADisposedServiceLeavesTheFileOfABatchInFlightAndStoresNothingAgain()
    {
        using var rig = new TrackRig();
        var held = new TaskCompletionSource<ServiceClientResult<string>>();
        rig.Client.Reply(TrackServiceJson.EventsPath, () => held.Task);
        rig.Service.LogCount("games", 1);
        rig.SendDue();

        rig.Service.Dispose();
        held.SetResult(FakeServiceClient.Failure(retryable: true));

        Assert.Single(rig.Normal!.OnDisk);
        Assert.DoesNotContain(rig.Normal.Log, entry => entry.StartsWith("End", StringComparison.Ordinal));
        Assert.Equal([("count", TrackCallDroppedCause.MaxRetriesReached, (string?)null)], rig.Dropped);
        Assert.Empty(rig.Flushes);
    }

    [Fact]
    public void WithoutStoresTheQueuesLiveInMemoryAndStillSend()
    {
        using var rig = new TrackRig(withStorage: false);

        rig.Service.LogCount("games", 1);
        rig.SendDue();

        Assert.Equal(1, rig.SendCount);
        Assert.Equal([(true, false)], rig.Flushes);
    }
}
