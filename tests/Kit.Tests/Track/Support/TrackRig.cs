using Kit.Tests.Net.Device;
using KitFakes;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Support;

/// <summary>
/// The batched service with everything it talks to under the test's hand: a manual heartbeat and clock,
/// the real wire client over a service client without a network, an online switch, memory queue stores and
/// fixed app-load ids. The test thread is the engine thread.
/// </summary>
internal sealed class TrackRig : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public TrackRig(
        Action<BatchedTrackSettings.Builder>? configure = null, bool withStorage = true, StandardPropsStrategyBase? strategy = null,
        MemoryTrackStorage? normalStorage = null, MemoryTrackStorage? highStorage = null,
        Func<TrackRig, TrackAppLoadIdProviderBase>? appLoadIds = null)
    {
        Device = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.ClientId), ClientId.AndroidPhone);
        Client.SignIn();
        Client.ReplyText(TrackServiceJson.EventsPath, "{\"batches\":1}");
        Provider = appLoadIds?.Invoke(this) ?? AppLoadIds;
        Wire = new TrackServiceJson(Client, Provider, Hooks, Device, strategy);
        var builder = BatchedTrackSettings.DefaultBuilder;
        configure?.Invoke(builder);
        Settings = builder.Build()!;
        if (withStorage)
        {
            Normal = normalStorage ?? new MemoryTrackStorage();
            High = highStorage ?? new MemoryTrackStorage();
        }

        Service = new BatchedTrackService(
            Wire, Client, Net, HeartBeat, Settings, Normal, High, new TrackCallPriorityResolver().IsHighPriorityTrackCall,
            Provider, Hooks, new TrackAppTransparencyProvider(new InMemoryPreferences(), Device, false), () => Now);
        Service.OnCallDropped += (_, e) => Dropped.Add((e.DroppedCall!.TrackType!, e.Cause, e.CancelReason));
        Service.OnTrackEventDropped += (_, e) => Dropped.Add((e.DroppedEvent!.EventName!, (TrackCallDroppedCause)e.Cause, e.CancelReason));
        Service.OnBatchFlush += (_, e) => Flushes.Add((e.Success, e.IsHighPriority));
    }

    public DateTime Now { get; set; } = Start;

    public ManualHeartBeat HeartBeat { get; } = new();

    public FakeServiceClient Client { get; } = new();

    public FakeNetStatus Net { get; } = new();

    public TrackHooks Hooks { get; } = new();

    public FixedAppLoadIdProvider AppLoadIds { get; } = new();

    public ScriptedDeviceInfo Device { get; }

    /// <summary>The app-load ids in use: the fixed ones unless the test gave a provider.</summary>
    public TrackAppLoadIdProviderBase Provider { get; }

    public TrackServiceJson Wire { get; }

    public BatchedTrackSettings Settings { get; }

    public MemoryTrackStorage? Normal { get; }

    public MemoryTrackStorage? High { get; }

    public BatchedTrackService Service { get; }

    public List<(string Name, TrackCallDroppedCause Cause, string? Reason)> Dropped { get; } = [];

    public List<(bool Success, bool High)> Flushes { get; } = [];

    public IEnumerable<string?> SentBodies => Client.BodiesTo(TrackServiceJson.EventsPath);

    public int SendCount => SentBodies.Count();

    /// <summary>Moves the clock on and ticks the heartbeat once.</summary>
    public void Advance(double seconds)
    {
        Now = Now.AddSeconds(seconds);
        HeartBeat.Pump();
    }

    /// <summary>Past the batch interval, then one tick: whatever waits is due.</summary>
    public void SendDue() => Advance(6);

    /// <summary>Past the longest back-off after a failed send, then one tick: a held failed batch goes back to its batcher.</summary>
    public void ReleaseBackOff() => Advance(BatchedTrackService.MaxFailureBackOff.TotalSeconds + 1);

    /// <summary>A held failed batch goes back and is sent again.</summary>
    public void RetryDue()
    {
        ReleaseBackOff();
        SendDue();
    }

    /// <summary>The result of a task that must already have ended: the tracking service answers at once.</summary>
    public static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task should have ended at once");
        return task.GetAwaiter().GetResult();
    }

    public static TrackEvent Typed(string name = "count.typed", bool highPriority = false, string data = "{\"k\":1}") =>
        new(name, "1.0.0", data, highPriority);

    public void Dispose()
    {
        Service.Dispose();
        HeartBeat.Dispose();
    }
}
