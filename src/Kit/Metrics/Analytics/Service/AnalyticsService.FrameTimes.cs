/*
 * Collects frame lengths as the game runs and sends their statistics at intervals.
 * DoTrackFrameTime finds the FrameData of the current phase and user data, counts the frame in one
 * of its buckets and, once the scaled period has passed, calls CalculateFrameTimesAndSend. That
 * reduces each key through ReduceAndReport, which sends to the log facade or else to the tracker,
 * sends typed events in both cases and then clears the counts. The running sum and sample count
 * span all keys and serve only to choose the period.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.Analytics.Adapters;
using Taxonomy = Quorvel.Drak.Services.Track.Taxonomy;

namespace Quorvel.Metrics.Analytics;

// Frame-time statistics: each update's frame counted in a histogram per phase and user data, reduced from
// time to time to an average and five percentiles, reported at doubling intervals.
public sealed partial class AnalyticsService
{
    /// <summary>The frame lengths at 60, 30 and 15 frames per second, in single precision.</summary>
    public const float FrameTime60 = 16.666666f;
    /// <summary>
    /// These constants lie just below the exact quotients, so a frame of exactly 1000/30 ms is not
    /// under this limit and stays in bucket 34, while 33.2 ms moves down to 33.
    /// </summary>
    public const float FrameTime30 = 33.333332f;
    public const float FrameTime15 = 66.666664f;

    /// <summary>
    /// This array and the three after it are read by the same index as the values in
    /// ReduceAndReport: average, p50, p90, p95, p99, maximum. A change of order or length has to be
    /// made in all of them.
    /// </summary>
    private static readonly string[] PerformanceKingdoms = ["fps", "fps_p50", "fps_p90", "fps_p95", "fps_p99", "fps_p100"];
    private static readonly string[] PerformanceClasses = ["average", "p50", "p90", "p95", "p99", "p100"];
    private static readonly string[] PerformanceCategories = ["fps_average", "fps_p50", "fps_p90", "fps_p95", "fps_p99", "fps_p100"];
    private static readonly YelmTrackGamePerformance.EFpsCategory[] FpsCategories =
    [
        YelmTrackGamePerformance.EFpsCategory.Average, YelmTrackGamePerformance.EFpsCategory.P50, YelmTrackGamePerformance.EFpsCategory.P90,
        YelmTrackGamePerformance.EFpsCategory.P95, YelmTrackGamePerformance.EFpsCategory.P99, YelmTrackGamePerformance.EFpsCategory.P100,
    ];

    /// <summary>
    /// Counted since the last report over all keys, and reset by CalculateFrameTimesAndSend.
    /// </summary>
    private int mNumberOfPerfSamples;
    private double mAccumulatedFrameTime;
    /// <summary>
    /// Moved only by the timed send in DoTrackFrameTime; a direct call to
    /// CalculateFrameTimesAndSend leaves it as it is.
    /// </summary>
    private DateTime mLastTimeSentFpsUtc = ZeroUtcValue;
    /// <summary>
    /// With lastFrameData, a one-entry cache for FrameDataOf. It holds only while that entry stays
    /// in TotalFrameTimes: code that removes entries must also reset lastFrameData, or frames would
    /// be counted where no report looks.
    /// </summary>
    private FrameKey lastFrameKey;
    private FrameData? lastFrameData;

    /// <summary>The whole-millisecond ceilings of the three frame lengths, set by the constructor.</summary>
    internal int FrameTime60C { get; private set; }

    internal int FrameTime30C { get; private set; }

    internal int FrameTime15C { get; private set; }

    /// <summary>
    /// Stretches the time between reports: it starts at 1 and is multiplied by the settings'
    /// FrameRateLimiterMultiplier after each timed send.
    /// </summary>
    internal float CurrentFrameRateLimiter { get; private set; } = 1f;

    /// <summary>
    /// Entries outlive a report, which only zeroes their counts. Reports go out in the sort order
    /// of FrameKey.
    /// </summary>
    internal SortedDictionary<FrameKey, FrameData> TotalFrameTimes { get; } = new();

    /// <summary>Counts one frame; allocates only when a phase and user-data pair is first seen.</summary>
    public override bool DoTrackFrameTime(double frameTimeInMs)
    {
        if (mDisposed)
        {
            Preconditions.False(true, DisposedText + nameof(DoTrackFrameTime) + "()");
            return false;
        }

        // The checks and the try are written out here because going through Report would allocate
        // closures on every frame.
        var checks = default(MultiPreconditions);
        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
        checks.True(Settings is { MaxFrameTimeStored: >= 0 }, "mSharedState.Settings.MaxFrameTimeStored");
        // NaN fails this comparison too, so it never reaches the sums; a length of 0 is accepted.
        checks.True(frameTimeInMs >= 0, "Passed frame time is negative.");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        var settings = Settings!;
        // A setting of 0 turns the counting off: the call succeeds, but neither hook nor heartbeat
        // runs.
        if (settings.MaxFrameTimeStored == 0)
        {
            return true;
        }

        try
        {
            var phase = sharedState!.CurrentGamePhase;
            var userData = sharedState.CurrentUserData;
            if (sampler!.ShouldTrackFrameTime(phase, userData))
            {
                CountFrame(FrameDataOf(phase, userData), frameTimeInMs);
                // Raised before the division below, so the average never divides by zero.
                mNumberOfPerfSamples++;
                mAccumulatedFrameTime += frameTimeInMs;
                var average = mAccumulatedFrameTime / mNumberOfPerfSamples;
                // The average is a length in milliseconds, so a smaller value means a higher frame
                // rate.
                var basePeriod = average < settings.LowFrameRateInMs
                    ? settings.SendFpsToBackendForHighFrameRatesTimeSpan
                    : settings.SendFpsToBackendForLowFrameRatesTimeSpan;
                var now = Now;
                if (now - mLastTimeSentFpsUtc >= AnalyticsTelemetry.Scaled(basePeriod, CurrentFrameRateLimiter))
                {
                    // The limiter and the send time change only after the send returns. If it
                    // throws, the next sampled frame finds the period still over and tries again.
                    CalculateFrameTimesAndSend();
                    CurrentFrameRateLimiter *= settings.FrameRateLimiterMultiplier;
                    mLastTimeSentFpsUtc = now;
                }
            }

            hooks!.RaiseTrackFrameTime(phase, userData, frameTimeInMs);
            InternalHeartBeat(false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The bucket of a frame: i − 1 &lt; d ≤ i ms, except that frames just under the 60, 30 and 15 fps lengths stay below them.</summary>
    internal int FrameBucket(double frameTimeInMs, int bucketCount)
    {
        // The last bucket gathers every frame at or above its index. Testing this first also keeps
        // huge values away from the cast to int.
        var last = bucketCount - 1;
        if (frameTimeInMs >= last)
        {
            return last;
        }

        // 16.2 ms rounds up to 17, the ceiling for 60 fps, and is moved down to 16; 16.7 ms is
        // over the limit and stays in 17. Without the step down, frames on both sides of the limit
        // would share a bucket.
        var c = (int)Math.Ceiling(frameTimeInMs);
        if ((frameTimeInMs < FrameTime60 && c == FrameTime60C)
            || (frameTimeInMs < FrameTime30 && c == FrameTime30C)
            || (frameTimeInMs < FrameTime15 && c == FrameTime15C))
        {
            c--;
        }

        return Math.Min(c, last);
    }

    /// <summary>Reduces every key to its statistics and reports them; the counts since the last report start again.</summary>
    public void CalculateFrameTimesAndSend()
    {
        // ReduceAndReport changes the FrameData objects but must not add or remove keys, which
        // would break this enumeration.
        foreach (var (key, data) in TotalFrameTimes)
        {
            ReduceAndReport(key, data);
        }

        mNumberOfPerfSamples = 0;
        mAccumulatedFrameTime = 0;
    }

    /// <summary>
    /// Compares the user data by reference, which is cheap on every frame; an equal string in
    /// another instance merely takes the dictionary lookup.
    /// </summary>
    private FrameData FrameDataOf(GamePhase phase, string userData)
    {
        // Most frames share the previous frame's key.
        if (lastFrameData is not null && lastFrameKey.Phase == phase && ReferenceEquals(lastFrameKey.UserData, userData))
        {
            return lastFrameData;
        }

        var key = new FrameKey(phase, userData);
        if (!TotalFrameTimes.TryGetValue(key, out var data))
        {
            // The setting is read when a pair is first seen, so a later change does not resize
            // existing entries.
            data = new FrameData(Settings!.MaxFrameTimeStored);
            TotalFrameTimes[key] = data;
        }

        lastFrameKey = key;
        lastFrameData = data;
        return data;
    }

    private void CountFrame(FrameData data, double frameTimeInMs)
    {
        var buckets = data.Buckets;
        var bucket = FrameBucket(frameTimeInMs, buckets.Length);
        // One more count would wrap 65535 round to 0. Halving takes this bucket to 32767 and the
        // increment to 32768; a bucket holding 1 drops to 0.
        if (buckets[bucket] == ushort.MaxValue)
        {
            // Halving keeps the shape of the distribution without growing the counts.
            for (var i = 0; i < buckets.Length; i++)
            {
                buckets[i] >>= 1;
            }
        }

        buckets[bucket]++;
        // Kept apart from the buckets because the last one hides how long its frames really were.
        if (frameTimeInMs > data.MaxFrameTime)
        {
            data.MaxFrameTime = (float)frameTimeInMs;
        }
    }

    private void ReduceAndReport(FrameKey key, FrameData data)
    {
        var buckets = data.Buckets;
        long total = 0;
        long weighted = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            total += buckets[i];
            weighted += (long)i * buckets[i];
        }

        // A key without frames since the last report sends nothing.
        if (buckets.Length == 0 || total == 0)
        {
            return;
        }

        Span<long> values = stackalloc long[6];
        // Whole-number division over bucket indices: three frames in 16 and one in 17 give 65 / 4
        // = 16.
        values[0] = weighted / total;
        // With one frame the thresholds below would come to 0, under the first rank, so its own
        // bucket stands for the four percentiles.
        if (total == 1)
        {
            values[1] = values[2] = values[3] = values[4] = Array.FindIndex(buckets, count => count > 0);
        }
        else
        {
            // For 10 frames the thresholds are the ranks 5, 9, 9 and 9; from 2 frames on, none is
            // below 1.
            values[1] = RankFromOne(buckets, total / 2);
            values[2] = RankFromOne(buckets, 9 * total / 10);
            values[3] = RankFromOne(buckets, 95 * total / 100);
            values[4] = RankFromOne(buckets, 99 * total / 100);
        }

        // Adding a half before the cast rounds to the nearest millisecond, so 33.5 becomes 34. The
        // result can exceed the last bucket's index.
        values[5] = (long)(data.MaxFrameTime + 0.5f);

        if (sharedState!.LogServiceFacade is { } facade)
        {
            var builder = new LogPerformanceBuilder();
            sharedState.FillBuilder(builder, key.Phase, key.UserData);
            // After a halving the total is smaller than the number of frames really seen.
            builder.NumberOfSamples = (int)Math.Min(total, int.MaxValue);
            facade.StartBatch();
            for (var i = 0; i < PerformanceCategories.Length; i++)
            {
                builder.FrameTime = values[i];
                builder.Category = PerformanceCategories[i];
                facade.LogPerformance(builder);
            }

            facade.EndBatch();
        }
        else
        {
            var phase = SharedState.GetCurrentGamePhase(key.Phase, key.UserData);
            var family = total.ToString(CultureInfo.InvariantCulture);
            for (var i = 0; i < PerformanceKingdoms.Length; i++)
            {
                TrackCompletion.Watch(
                    Track!.LogCount("performance", values[i], new Taxonomy(PerformanceKingdoms[i], phase, PerformanceClasses[i], family), sharedState.SessionId),
                    "LogCount",
                    "performance");
            }
        }

        // The cast relies on both enums using the same numbers from InMainMenu to InPvPLoop;
        // phases outside that range are reported as InGame.
        var eventPhase = key.Phase is >= GamePhase.InMainMenu and <= GamePhase.InPvPLoop
            ? (YelmTrackGamePerformance.EGamePhase)(int)key.Phase
            : YelmTrackGamePerformance.EGamePhase.InGame;
        for (var i = 0; i < FpsCategories.Length; i++)
        {
            LogEvent(new YelmTrackGamePerformance
            {
                FpsCategory = FpsCategories[i],
                FpsValue = values[i].ToString(CultureInfo.InvariantCulture),
                GamePhase = eventPhase,
                UserData = key.UserData,
            }.ToTrackEvent());
        }

        // Comes last, so an exception while reporting leaves this key's counts for the next
        // attempt. Clearing in place keeps the cached lastFrameData valid.
        Array.Clear(buckets);
        data.MaxFrameTime = 0;
    }

    // The first bucket whose ranks (counted from 1) hold the threshold.
    private static long RankFromOne(ushort[] buckets, long threshold)
    {
        // For buckets [0, 3, 2] the ranks 1 to 3 lie in bucket 1 and 4 to 5 in bucket 2, so
        // threshold 4 returns 2. An empty bucket covers no rank and is passed over.
        long first = 1;
        for (var j = 0; j < buckets.Length; j++)
        {
            var count = buckets[j];
            if (first <= threshold && threshold < first + count)
            {
                return j;
            }

            first += count;
        }

        // Reached only when the threshold is below 1 or above the total.
        return 0;
    }
}
