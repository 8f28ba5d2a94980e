/*
 * Collects batching and flood values in mutable properties and turns them into a
 * BatchedTrackSettings once they pass a joint check. Nothing is checked before Build, so a
 * property may hold a refused value on the way. Build answers a refused set with null instead of
 * throwing, and the public constructor of BatchedTrackSettings, which goes through this builder,
 * then leaves its own fields at their defaults.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

public partial class BatchedTrackSettings
{
    public class Builder
    {
        /// <summary>
        /// Both batcher settings start as null, so Build returns null until both are set; the
        /// limits and the flood time start at zero, which passes.
        /// </summary>
        public Builder()
        {
        }

        public Builder(
            BatcherSettings? normalPrioritySettings, BatcherSettings? highPrioritySettings, int maxBatchesSentBeforeFlood,
            int maxCallsSentBeforeFlood, int maxCallsQueuedBeforeFlood, TimeSpan floodTime, bool logInvalidTrackCalls = false)
        {
            NormalPrioritySettings = normalPrioritySettings;
            HighPrioritySettings = highPrioritySettings;
            MaxBatchesSentBeforeFlood = maxBatchesSentBeforeFlood;
            MaxCallsSentBeforeFlood = maxCallsSentBeforeFlood;
            MaxCallsQueuedBeforeFlood = maxCallsQueuedBeforeFlood;
            FloodTime = floodTime;
            LogInvalidTrackCalls = logInvalidTrackCalls;
        }

        /// <summary>
        /// Throws on null settings. The BatcherSettings references are copied, not their contents,
        /// so the source, this builder and what it builds share the same two objects.
        /// </summary>
        public Builder(BatchedTrackSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            NormalPrioritySettings = settings.NormalPrioritySettings;
            HighPrioritySettings = settings.HighPrioritySettings;
            MaxBatchesSentBeforeFlood = settings.MaxBatchesSentBeforeFlood;
            MaxCallsSentBeforeFlood = settings.MaxCallsSentBeforeFlood;
            MaxCallsQueuedBeforeFlood = settings.MaxCallsQueuedBeforeFlood;
            FloodTime = settings.FloodTime;
            LogInvalidTrackCalls = settings.LogInvalidTrackCalls;
        }

        public BatcherSettings? NormalPrioritySettings { get; set; }

        public BatcherSettings? HighPrioritySettings { get; set; }

        public int MaxBatchesSentBeforeFlood { get; set; }

        public int MaxCallsSentBeforeFlood { get; set; }

        public int MaxCallsQueuedBeforeFlood { get; set; }

        public TimeSpan FloodTime { get; set; }

        public bool LogInvalidTrackCalls { get; set; }

        /// <summary>The settings, or none when a batcher setting is missing or a limit or the flood time is negative.</summary>
        public BatchedTrackSettings? Build()
        {
            // The six checks run before the result is read, so one bad value does not hide the
            // next. Zero passes, while a FloodTime of -1 ms is -0.001 seconds and fails.
            var checks = default(MultiPreconditions);
            checks.NotNull(NormalPrioritySettings, "NormalPrioritySettings");
            checks.NotNull(HighPrioritySettings, "HighPrioritySettings");
            checks.True(MaxBatchesSentBeforeFlood >= 0, "MaxBatchesSentBeforeFlood >= 0");
            checks.True(MaxCallsSentBeforeFlood >= 0, "MaxCallsSentBeforeFlood >= 0");
            checks.True(MaxCallsQueuedBeforeFlood >= 0, "MaxCallsQueuedBeforeFlood >= 0");
            checks.True(FloodTime.TotalSeconds >= 0, "FloodTime.TotalSeconds >= 0");
            if (!checks.IsSuccessful)
            {
                return null;
            }

            var built = new BatchedTrackSettings
            {
                normalPrioritySettings = NormalPrioritySettings,
                highPrioritySettings = HighPrioritySettings,
                maxBatchesSentBeforeFlood = MaxBatchesSentBeforeFlood,
                maxCallsSentBeforeFlood = MaxCallsSentBeforeFlood,
                maxCallsQueuedBeforeFlood = MaxCallsQueuedBeforeFlood,
                floodTime = FloodTime,
                logInvalidTrackCalls = LogInvalidTrackCalls,
            };
            // Setters raise SettingsChanged only from here on, when a value differs from the old
            // one.
            built.isInitialized = true;
            return built;
        }
    }
}
