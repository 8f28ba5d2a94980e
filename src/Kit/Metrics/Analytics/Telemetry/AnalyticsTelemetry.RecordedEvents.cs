/*
 * Collects durations of named events and reports their average, percentiles and maximum in
 * milliseconds. A duration comes from a BeginRecordedEvent and EndRecordedEvent pair or straight
 * from OnRecordedEvent; AddSample finds the samples of its key, and Count puts it in a logarithmic
 * bucket. Buckets keep only counts and sums, so a percentile is the average of the bucket it falls
 * in, not an exact sample. AddSample also sends the report when one is due; events left open too
 * long are dropped by DiscardStaleRecordedEvents without a sample.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Metrics.Analytics.Adapters;
using Taxonomy = Quorvel.Drak.Services.Track.Taxonomy;

namespace Quorvel.Metrics.Analytics;

public partial class AnalyticsTelemetry
{
    private const string RecordEventLimitText = "The TelemetryRecordEventLimit of {0} has been reached";

    /// <summary>
    /// ReportRecordedEvent pairs these by index with its six values, so order and length must match
    /// there.
    /// </summary>
    private static readonly string[] StatisticClasses = ["average", "p50", "p90", "p95", "p99", "p100"];

    private readonly SortedDictionary<RecordedEventId, InitialRecordedEvent> begunRecordedEvents = new();
    private readonly SortedDictionary<RecordedEventKey, RecordedEventSamples> recordedEventSamples = new();
    private readonly List<RecordedEventId> staleRecordedEvents = [];
    private TimeSpan? lastRecordedEventReport;
    private uint nextRecordedEventId = RecordedEventId.FirstValidId;
    /// <summary>
    /// Zero means not yet computed; BucketCount fills it once, from the settings of that moment,
    /// and the sample arrays are sized by it.
    /// </summary>
    private int bucketCount;

    /// <summary>Buckets of the recorded-event durations: the bucket of the longest duration kept, plus one.</summary>
    internal int BucketCount => bucketCount > 0 ? bucketCount : bucketCount = BucketOf(Settings!.MaxRecordedEventTime.TotalMilliseconds) + 1;

    public override bool BeginRecordedEvent(string? eventName, string? eventUserData, out RecordedEventId eventId)
    {
        eventId = default;
        try
        {
            var checks = default(MultiPreconditions);
            CheckUsable(ref checks, nameof(BeginRecordedEvent));
            checks.False(string.IsNullOrEmpty(eventName), "EventName can't be null or empty.");
            if (Settings is { } settings)
            {
                checks.True(begunRecordedEvents.Count < settings.TelemetryRecordEventLimit, RecordEventLimitText, settings.TelemetryRecordEventLimit);
            }

            if (!checks.IsSuccessful)
            {
                return false;
            }

            var id = new RecordedEventId(TakeId(ref nextRecordedEventId));
            begunRecordedEvents[id] = new InitialRecordedEvent(
                sharedState!.CurrentGamePhase, sharedState.CurrentUserData, eventName!, eventUserData ?? string.Empty, ElapsedTime());
            eventId = id;
            return true;
        }
        catch (Exception)
        {
            eventId = default;
            return false;
        }
    }

    public override bool EndRecordedEvent(RecordedEventId eventId)
    {
        try
        {
            var checks = default(MultiPreconditions);
            CheckUsable(ref checks, nameof(EndRecordedEvent));
            checks.True(begunRecordedEvents.ContainsKey(eventId), "Analytics Telemetry: EndRecordedEvent('unknown')");
            if (!checks.IsSuccessful)
            {
                return false;
            }

            var begun = begunRecordedEvents[eventId];
            // Removed before the sample is added, so ending the same id again returns false and
            // adds nothing.
            begunRecordedEvents.Remove(eventId);
            var duration = begun.DurationAt(ElapsedTime());
            AddSample(begun.Key, duration.TotalMilliseconds);
            hooks!.RaiseRecordedEvent(begun.Phase, begun.UserData, begun.EventName, begun.EventUserData, duration);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Needs no begin and takes no place among the open events. The name isn't checked: a null name
    /// or user data becomes an empty string in the key, while the hook gets the value as passed.
    /// </summary>
    public override bool OnRecordedEvent(string? eventName, string? eventUserData, TimeSpan eventDuration)
    {
        try
        {
            var checks = default(MultiPreconditions);
            CheckUsable(ref checks, nameof(OnRecordedEvent));
            if (!checks.IsSuccessful)
            {
                return false;
            }

            var phase = sharedState!.CurrentGamePhase;
            var userData = sharedState.CurrentUserData;
            AddSample(new RecordedEventKey(phase, userData, eventName ?? string.Empty, eventUserData ?? string.Empty), eventDuration.TotalMilliseconds);
            hooks!.RaiseRecordedEvent(phase, userData, eventName, eventUserData, eventDuration);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The bucket of a duration: its logarithm to the settings' base, the duration held to 1 ms .. the longest kept.</summary>
    internal int BucketOf(double milliseconds)
    {
        var settings = Settings!;
        var longest = settings.MaxRecordedEventTime.TotalMilliseconds;
        var powerBase = settings.RecordedEventTimePowerBase;

        // A base of 1 or less has no logarithm that spreads durations; everything then shares one bucket.
        if (!(powerBase > 1) || !(longest >= 1) || double.IsNaN(milliseconds))
        {
            return 0;
        }

        // With base 2 and a longest duration of 1000 ms, 0.3 ms counts as 1 and lands in bucket 0,
        // 100 ms in bucket 6 (its log2 is 6.64), and 5000 ms counts as 1000 and lands in bucket 9,
        // the last of 10.
        return (int)(Math.Log(Math.Clamp(milliseconds, 1, longest)) / Math.Log(powerBase));
    }

    /// <summary>
    /// Serves code flows too. The increment may wrap past uint.MaxValue; a next id equal to
    /// InvalidId is replaced by FirstValidId, so it is not handed out.
    /// </summary>
    private static uint TakeId(ref uint next)
    {
        var id = next;
        next = unchecked(next + 1);
        if (next == RecordedEventId.InvalidId)
        {
            next = RecordedEventId.FirstValidId;
        }

        return id;
    }

    private void AddSample(RecordedEventKey key, double milliseconds)
    {
        var settings = Settings!;

        // A full map refuses new keys only; the keys it holds go on counting, and the report check runs either way.
        if (recordedEventSamples.TryGetValue(key, out var samples)
            || Preconditions.True(recordedEventSamples.Count < settings.TelemetryRecordEventLimit, RecordEventLimitText, settings.TelemetryRecordEventLimit))
        {
            if (samples is null)
            {
                samples = new RecordedEventSamples(BucketCount);
                recordedEventSamples[key] = samples;
            }

            Count(samples, milliseconds);
        }

        var now = ElapsedTime();
        // Runs after the sample is counted, so the report includes it. The limiter and the report
        // time change only once the report has gone through.
        if (Due(lastRecordedEventReport, now, Scaled(settings.SendRecordedEventEveryTimeSpan, CurrentSentRecordedEventLimiter)))
        {
            ReportRecordedEvents();
            CurrentSentRecordedEventLimiter *= settings.SentRecordedEventLimiterMultiplier;
            lastRecordedEventReport = now;
        }
    }

    private void Count(RecordedEventSamples samples, double milliseconds)
    {
        // The maximum and the bucket sums take the duration as measured; only the choice of bucket
        // clamps it, so a reported maximum can exceed MaxRecordedEventTime.
        if (milliseconds > samples.MaxTime)
        {
            samples.MaxTime = (float)milliseconds;
        }

        var bucket = BucketOf(milliseconds);
        // A full ushort can't take another count. All buckets are halved, not just the full one,
        // so their proportions roughly hold, and the sums with them, so the averages do too: 65535
        // becomes 32767, then 32768 with the new sample. The reported sample count shrinks
        // accordingly.
        if (samples.Buckets[bucket] == ushort.MaxValue)
        {
            for (var i = 0; i < samples.Buckets.Length; i++)
            {
                samples.Buckets[i] >>= 1;
                samples.TotalPerBucket[i] *= 0.5f;
            }
        }

        samples.Buckets[bucket]++;
        samples.TotalPerBucket[bucket] += (float)milliseconds;
    }

    /// <summary>
    /// Keys stay in the map with emptied buckets, so their arrays are reused and they keep their
    /// place under the limit; a key without new samples is skipped.
    /// </summary>
    private void ReportRecordedEvents()
    {
        foreach (var (key, samples) in recordedEventSamples)
        {
            ReportRecordedEvent(key, samples);
        }
    }

    private void ReportRecordedEvent(RecordedEventKey key, RecordedEventSamples samples)
    {
        long n = 0;
        var sum = 0f;
        for (var i = 0; i < samples.Buckets.Length; i++)
        {
            n += samples.Buckets[i];
            sum += samples.TotalPerBucket[i];
        }

        if (n == 0)
        {
            return;
        }

        Span<double> values = stackalloc double[6];
        values[0] = sum / n;
        if (n == 1)
        {
            var only = Array.FindIndex(samples.Buckets, count => count > 0);
            values[1] = values[2] = values[3] = values[4] = samples.TotalPerBucket[only] / samples.Buckets[only];
        }
        else
        {
            // Thresholds are zero-based ranks from integer division and stay below n, so a bucket
            // is found. For n = 10 they are 5, 9, 9 and 9; for n = 200 they are 100, 180, 190 and
            // 198.
            values[1] = PercentileFromZero(samples, n / 2);
            values[2] = PercentileFromZero(samples, 9 * n / 10);
            values[3] = PercentileFromZero(samples, 95 * n / 100);
            values[4] = PercentileFromZero(samples, 99 * n / 100);
        }

        // p100 is the largest duration itself, rounded to whole milliseconds: 12.6 becomes 13.
        values[5] = (int)(samples.MaxTime + 0.5f);

        if (sharedState!.LogServiceFacade is { } facade)
        {
            var builder = new LogPerformanceBuilder();
            sharedState.FillBuilder(builder);
            if (key.EventUserData.Length > 0)
            {
                builder.GamePhase += "-" + key.EventUserData;
            }

            builder.NumberOfSamples = (int)Math.Min(n, int.MaxValue);
            facade.StartBatch();
            for (var i = 0; i < StatisticClasses.Length; i++)
            {
                builder.Category = "event_" + key.EventName + "_" + StatisticClasses[i];
                // Only the average loses its fraction here: 12.8 is sent as 12, while a percentile
                // of 12.8 goes out unchanged. For tracking, the cast to long truncates all six.
                builder.FrameTime = i == 0 ? Math.Truncate(values[0]) : values[i];
                facade.LogPerformance(builder);
            }

            facade.EndBatch();
        }
        else if (sharedState.TrackService is { } track)
        {
            var phase = SharedState.GetCurrentGamePhase(key.Phase, key.UserData);
            var family = n.ToString(CultureInfo.InvariantCulture);
            var genus = key.EventUserData.Length > 0 ? key.EventUserData : null;
            for (var i = 0; i < StatisticClasses.Length; i++)
            {
                var task = track.LogCount(
                    "event", (long)values[i], new Taxonomy(key.EventName, phase, StatisticClasses[i], family, genus), sharedState.SessionId);
                TrackCompletion.Watch(task, "LogCount", "event");
            }
        }

        // The next period starts from nothing, even when neither service was there to send to.
        Array.Clear(samples.Buckets);
        Array.Clear(samples.TotalPerBucket);
        samples.MaxTime = 0;
    }

    // The average of the first bucket whose running count range (from 0) holds the threshold.
    private static double PercentileFromZero(RecordedEventSamples samples, long threshold)
    {
        long first = 0;
        for (var j = 0; j < samples.Buckets.Length; j++)
        {
            var count = samples.Buckets[j];
            // With counts 4, 0 and 6 the buckets hold ranks 0 to 3, none, and 4 to 9, so threshold
            // 5 picks the third.
            if (count > 0 && first <= threshold && threshold < first + count)
            {
                return samples.TotalPerBucket[j] / count;
            }

            first += count;
        }

        return 0;
    }

    private void DiscardStaleRecordedEvents(TimeSpan now, TimeSpan limit)
    {
        if (begunRecordedEvents.Count == 0)
        {
            return;
        }

        staleRecordedEvents.Clear();
        foreach (var (id, begun) in begunRecordedEvents)
        {
            // An event exactly at the limit is dropped as well. Removal waits for the second loop,
            // since it would break this enumeration.
            if (begun.DurationAt(now) >= limit)
            {
                staleRecordedEvents.Add(id);
            }
        }

        foreach (var id in staleRecordedEvents)
        {
            var begun = begunRecordedEvents[id];
            begunRecordedEvents.Remove(id);
            hooks!.RaiseDiscardedRecordedEvent(begun.Phase, begun.UserData, begun.EventName, begun.EventUserData);
        }
    }

    /// <summary>A report period times its back-off factor, in single precision, never past the longest span.</summary>
    internal static TimeSpan Scaled(TimeSpan period, float factor)
    {
        var ticks = period.Ticks * factor;
        // Tested before the cast, because a limiter that keeps growing can push the product past
        // the range of long.
        return ticks >= TimeSpan.MaxValue.Ticks ? TimeSpan.MaxValue : TimeSpan.FromTicks((long)ticks);
    }
}
