using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

// Taking a unit in: stamps, the queued-calls flood window, validation, the batcher and the queue file.
public partial class BatchedTrackService
{
    public const string KeyAppLoadId = "appLoadId";
    public const string KeyPlayerId = "playerId";

    /// <summary>Wraps a classic call in a unit and queues it; classic calls are always new.</summary>
    public void AddTrackCall(TrackCallBase? call, bool newCall)
    {
        if (!Preconditions.True(call is JsonTrackCall, "call is JsonTrackCall"))
        {
            return;
        }

        AddTrackEvent(new TrackEvent(call), newCall);
    }

    /// <summary>
    /// Queues one unit. A new unit gets the current app-load id, the batch stamp of its priority and a hook count;
    /// every unit (new or replayed) gets the player id when the session has one.
    /// </summary>
    private void AddTrackEvent(TrackEventBase? unit, bool isNew)
    {
        if (!Preconditions.True(unit is TrackEvent, "trackEventBase is TrackEvent") || disposed)
        {
            return;
        }

        var trackEvent = (TrackEvent)unit!;
        var lane = LaneOf(trackEvent);
        if (isNew)
        {
            WriteAppLoadIdIfSet(trackEvent);
            lane.Stamp(trackEvent);
            if (trackEvent.TrackCall is { } call)
            {
                call.BatchUuid = trackEvent.BatchUuid;
                call.BatchIndex = trackEvent.BatchIndex;
                trackHooks!.RaiseTrackCallsGenerated(call.TrackType, 1);
            }
        }

        if (!trackService!.IsThisDraft4Strategy)
        {
            WritePlayerIdIfSet(trackEvent, isNew);
        }

        if (CheckFloodControl(1, callQueuedFloodWindow, ref callQueuedFloodWindowCount, batchedTrackSettings!.MaxCallsQueuedBeforeFlood) != 0)
        {
            RaiseDropped(trackEvent, lane.IsHigh, TrackCallDroppedCause.CallsQueuedMaxFloodControl, null);
            return;
        }

        if (!ValidateTrackEvent(trackEvent))
        {
            return;
        }

        lane.Queue(trackEvent);
    }

    private static bool ValidateTrackEvent(TrackEventBase unit)
    {
        if (string.IsNullOrEmpty(unit.EventName))
        {
            return false;
        }

        return unit.TrackCall is not { } call || (!string.IsNullOrEmpty(call.TrackType) && !call.TrackType.Contains('\0', StringComparison.Ordinal));
    }

    // A unit of an earlier run already carries the member when it was written then; a second one would be a duplicate key.
    private static bool HasMember(JsonFragment data, string key)
    {
        var text = data.ToString();
        return text.Contains("\"" + key + "\"", StringComparison.Ordinal)
            && Json.Deserialize("{" + text + "}") is Dictionary<string, object?> members
            && members.ContainsKey(key);
    }

    private void WriteAppLoadIdIfSet(TrackEvent unit)
    {
        if (unit.Data is { } data && appLoadIdProvider!.CurrentAppLoadId(this) is { } id)
        {
            data.Put(KeyAppLoadId, id.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void WritePlayerIdIfSet(TrackEvent unit, bool isNew)
    {
        if (unit.Data is not { } data || serviceClient!.Session is not { HasPlayerId: true } session)
        {
            return;
        }

        if (!isNew && HasMember(data, KeyPlayerId))
        {
            return;
        }

        data.Put(KeyPlayerId, session.PlayerId.ToString());
    }

    /// <summary>
    /// Records <paramref name="count"/> units in a window and answers how many are over its limit (0 = all
    /// accepted). Items older than the flood time are pruned from the front first.
    /// </summary>
    private int CheckFloodControl(int count, System.Collections.Concurrent.ConcurrentQueue<FloodWindowItem> window, ref int windowCount, int max)
    {
        var floodTime = batchedTrackSettings!.FloodTime;
        if (floodTime <= TimeSpan.Zero)
        {
            return 0;
        }

        // A window without a positive limit accepts everything and records nothing, so it never grows.
        if (max < 1)
        {
            return 0;
        }

        var now = clock();
        var cutoff = now - floodTime;
        while (window.TryPeek(out var oldest) && oldest.Timestamp < cutoff)
        {
            window.TryDequeue(out _);
            windowCount -= oldest.Count;
        }

        var current = windowCount;
        if (current + count > max)
        {
            if (current < max)
            {
                window.Enqueue(new FloodWindowItem(max - current, now));
            }

            windowCount = max;
            return count + current - max;
        }

        window.Enqueue(new FloodWindowItem(count, now));
        windowCount += count;
        return 0;
    }
}
