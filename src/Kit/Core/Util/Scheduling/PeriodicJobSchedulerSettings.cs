/*
 * Holds a checked interval that cannot change once built. The private constructor makes Builder
 * the only way in, so Build's check covers each instance.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

public sealed class PeriodicJobSchedulerSettings
{
    private PeriodicJobSchedulerSettings(TimeSpan interval)
    {
        Interval = interval;
    }

    public TimeSpan Interval { get; }

    public sealed class Builder
    {
        public Builder()
        {
        }

        /// <summary>
        /// Starts from existing settings, so a caller can change one value without touching the
        /// source.
        /// </summary>
        public Builder(PeriodicJobSchedulerSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            Interval = settings.Interval;
        }

        public TimeSpan Interval { get; set; } = TimeSpan.FromSeconds(60);

        /// <summary>The settings, or none when <see cref="Interval"/> is not positive.</summary>
        public PeriodicJobSchedulerSettings? Build() =>
            Preconditions.True(Interval > TimeSpan.Zero, "Interval > TimeSpan.Zero") ? new PeriodicJobSchedulerSettings(Interval) : null;
    }
}
