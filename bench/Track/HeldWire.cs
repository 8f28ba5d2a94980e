using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Bench.Track;

/// <summary>The wire client with a send that never comes back: the batch stays in flight, as on a slow network.</summary>
internal sealed class HeldWire(ServiceClientBase client, TrackAppLoadIdProviderBase ids, TrackHooks hooks, DeviceInfoBase device)
    : TrackServiceJson(client, ids, hooks, device)
{
    private readonly TaskCompletionSource<Result<LogEventsResult, LogEventsError>> never = new();

    public int Sends { get; private set; }

    public override Task<Result<LogEventsResult, LogEventsError>> LogEvents(IEnumerable<TrackEventBase>? trackEvents)
    {
        Sends++;
        return never.Task;
    }
}
