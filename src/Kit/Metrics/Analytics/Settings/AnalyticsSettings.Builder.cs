/*
 * Gathers the values of an AnalyticsSettings in open fields and turns them into the read-only
 * record. Each public constructor ends up running SetDefaults first, then lays the app's identity
 * or an existing record's values over the defaults; the caller edits fields, and Build checks them
 * and hands the builder to the record's private constructor. A setting is written out by hand in
 * the field list, the copying constructor and the record itself, and in SetDefaults if it has a
 * default, so a new one left out of any of these loses its value on the way.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Metrics.Analytics.Adapters;

namespace Quorvel.Metrics.Analytics;

public sealed partial class AnalyticsSettings
{
    /// <summary>The settings under construction: every default set, every field open to change until <see cref="Build"/>.</summary>
    public sealed class Builder
    {
        public string? AppId;
        public string? AppVersion;
        public bool IsOffline;
        public Environment Environment;
        public int ColdStartLoadTime;
        public bool TrackNonCritical;
        public bool WasAlreadyInstalled;
        public LogServiceBase? LogServiceFacade;
        public bool LogServiceAnalyticsRequired;
        public Demographic? Demographic;
        public TimeSpan NewSessionAfterInactivityTimeSpan;
        public TimeSpan AutoSaveEndSessionAfterTimeSpan;
        public TimeSpan BetweenLanguageLogTimeSpan;
        public TimeSpan BetweenDemographicLogTimeSpan;
        public TimeSpan BetweenNotificationLogTimeSpan;
        public TimeSpan BetweenVisitLogTimeSpan;
        public float LowFrameRateInMs;
        public float FrameRateLimiterMultiplier;
        public TimeSpan SendFpsToBackendForHighFrameRatesTimeSpan;
        public TimeSpan SendFpsToBackendForLowFrameRatesTimeSpan;
        /// <summary>
        /// A number of one-millisecond buckets, not a duration in itself.
        /// </summary>
        public int MaxFrameTimeStored;
        public TimeSpan DiscardRecordedEventTimeSpan;
        public TimeSpan MissingCodeFlowTimeSpan;
        public TimeSpan SendRecordedEventEveryTimeSpan;
        public float SentRecordedEventLimiterMultiplier;
        public TimeSpan SendCodeFlowEveryTimeSpan;
        public float SentCodeFlowLimiterMultiplier;
        public TimeSpan MaxRecordedEventTime;
        public double RecordedEventTimePowerBase;
        public int TelemetryCodeFlowLimit;
        public int TelemetryRecordEventLimit;
        public TimeSpan TelemetryHeartBeatPeriod;

        /// <summary>
        /// Takes the locale from the shared device info; the three-argument form lets a caller
        /// supply another source.
        /// </summary>
        public Builder(string? appId, string? appVersion)
            : this(appId, appVersion, DeviceInfo.Instance)
        {
        }

        /// <summary>The defaults; the app's identity and the demographic record only when all three arguments are there.</summary>
        public Builder(string? appId, string? appVersion, DeviceInfoBase? deviceInfo)
        {
            SetDefaults();
            // Collects the outcome of several checks, so a missing appId does not keep the other
            // two arguments from being checked.
            var checks = default(MultiPreconditions);
            checks.NotNull(appId, "appId");
            checks.NotNull(appVersion, "appVersion");
            checks.NotNull(deviceInfo, "deviceInfo");
            // All or nothing: Builder("app", null) leaves AppId null too, and with no Demographic
            // set, Build later answers null.
            if (checks.IsSuccessful)
            {
                AppId = appId;
                AppVersion = appVersion;
                Demographic = new Demographic(deviceInfo!.LocaleCode);
            }
        }

        /// <summary>A copy of an existing record's values.</summary>
        public Builder(AnalyticsSettings? settings)
        {
            // Runs before the null check, so a null record still leaves a builder with defaults,
            // though without a Demographic. It must also precede the copying, which it would
            // otherwise overwrite.
            SetDefaults();
            if (!Preconditions.NotNull(settings, "settings"))
            {
                return;
            }

            // Values are taken over unchecked, zeros included, and replace the defaults. A record
            // made with the public two-argument constructor therefore yields a null Demographic, a
            // zero FrameRateLimiterMultiplier and a zero heartbeat period, and Build refuses it
            // until the caller sets all three.
            AppId = settings!.AppId;
            AppVersion = settings.AppVersion;
            IsOffline = settings.IsOffline;
            Environment = settings.Environment;
            ColdStartLoadTime = settings.ColdStartLoadTime;
            TrackNonCritical = settings.TrackNonCritical;
            WasAlreadyInstalled = settings.WasAlreadyInstalled;
            LogServiceFacade = settings.LogServiceFacade;
            LogServiceAnalyticsRequired = settings.LogServiceAnalyticsRequired;
            Demographic = settings.Demographic;
            NewSessionAfterInactivityTimeSpan = settings.NewSessionAfterInactivityTimeSpan;
            AutoSaveEndSessionAfterTimeSpan = settings.AutoSaveEndSessionAfterTimeSpan;
            BetweenLanguageLogTimeSpan = settings.BetweenLanguageLogTimeSpan;
            BetweenDemographicLogTimeSpan = settings.BetweenDemographicLogTimeSpan;
            BetweenNotificationLogTimeSpan = settings.BetweenNotificationLogTimeSpan;
            BetweenVisitLogTimeSpan = settings.BetweenVisitLogTimeSpan;
            LowFrameRateInMs = settings.LowFrameRateInMs;
            FrameRateLimiterMultiplier = settings.FrameRateLimiterMultiplier;
            SendFpsToBackendForHighFrameRatesTimeSpan = settings.SendFpsToBackendForHighFrameRatesTimeSpan;
            SendFpsToBackendForLowFrameRatesTimeSpan = settings.SendFpsToBackendForLowFrameRatesTimeSpan;
            MaxFrameTimeStored = settings.MaxFrameTimeStored;
            DiscardRecordedEventTimeSpan = settings.DiscardRecordedEventTimeSpan;
            MissingCodeFlowTimeSpan = settings.MissingCodeFlowTimeSpan;
            SendRecordedEventEveryTimeSpan = settings.SendRecordedEventEveryTimeSpan;
            SentRecordedEventLimiterMultiplier = settings.SentRecordedEventLimiterMultiplier;
            SendCodeFlowEveryTimeSpan = settings.SendCodeFlowEveryTimeSpan;
            SentCodeFlowLimiterMultiplier = settings.SentCodeFlowLimiterMultiplier;
            MaxRecordedEventTime = settings.MaxRecordedEventTime;
            RecordedEventTimePowerBase = settings.RecordedEventTimePowerBase;
            TelemetryCodeFlowLimit = settings.TelemetryCodeFlowLimit;
            TelemetryRecordEventLimit = settings.TelemetryRecordEventLimit;
            TelemetryHeartBeatPeriod = settings.TelemetryHeartBeatPeriod;
        }

        /// <summary>The record, or null when a value fails its check (every check is evaluated).</summary>
        public AnalyticsSettings? Build()
        {
            var checks = default(MultiPreconditions);
            // Also catches failed constructor arguments, since SetDefaults leaves Demographic
            // null. AppId and AppVersion have no check of their own here, so clearing one after
            // construction does not stop the build.
            checks.NotNull(Demographic, "Demographic");
            checks.True(ColdStartLoadTime >= 0, "ColdStartLoadTime >= 0");
            checks.True(LowFrameRateInMs >= 0, "LowFrameRateInMs >= 0");
            // Has to be above 0, while the two Sent multipliers below may be 0. A NaN fails either
            // kind of check, because comparing it with a number gives false.
            checks.True(FrameRateLimiterMultiplier > 0, "FrameRateLimiterMultiplier > 0");
            // 0 is valid and turns frame-time collection off; a negative number could not size the
            // bucket array in FrameData.
            checks.True(MaxFrameTimeStored >= 0, "MaxFrameTimeStored >= 0");
            checks.True(SentRecordedEventLimiterMultiplier >= 0, "SentRecordedEventLimiterMultiplier >= 0");
            checks.True(SentCodeFlowLimiterMultiplier >= 0, "SentCodeFlowLimiterMultiplier >= 0");
            checks.True(RecordedEventTimePowerBase >= 0, "RecordedEventTimePowerBase >= 0");
            // The one time span checked here, and zero is refused; the others reach the record as
            // they were set.
            checks.True(TelemetryHeartBeatPeriod > TimeSpan.Zero, "TelemetryHeartBeatPeriod > TimeSpan.Zero");
            // The record copies the fields, so the builder can be changed and built again without
            // touching a record already made.
            return checks.IsSuccessful ? new AnalyticsSettings(this) : null;
        }

        /// <summary>
        /// Leaves out AppId, AppVersion and Demographic, which have no default and stay null until
        /// a constructor or the caller fills them.
        /// </summary>
        private void SetDefaults()
        {
            IsOffline = false;
            // The left side is the field, the right side the enum of this namespace. The
            // assignment is needed because an unset field would be 0, which is Development.
            Environment = Environment.Production;
            ColdStartLoadTime = 0;
            TrackNonCritical = true;
            WasAlreadyInstalled = false;
            LogServiceFacade = null;
            LogServiceAnalyticsRequired = true;
            NewSessionAfterInactivityTimeSpan = TimeSpan.FromMinutes(15);
            AutoSaveEndSessionAfterTimeSpan = TimeSpan.FromMinutes(1);
            BetweenLanguageLogTimeSpan = TimeSpan.FromDays(7);
            BetweenDemographicLogTimeSpan = TimeSpan.FromDays(7);
            BetweenNotificationLogTimeSpan = TimeSpan.FromDays(7);
            BetweenVisitLogTimeSpan = TimeSpan.FromHours(12);
            // A frame duration, not a rate: 1000 ms / 15 is about 66.67 ms, so the limit lies at
            // 15 frames per second, and a larger value means a lower rate.
            LowFrameRateInMs = 66.666664f;
            FrameRateLimiterMultiplier = 2f;
            SendFpsToBackendForHighFrameRatesTimeSpan = TimeSpan.FromSeconds(60);
            SendFpsToBackendForLowFrameRatesTimeSpan = TimeSpan.FromSeconds(15);
            // 250 buckets of one millisecond cover frames up to about a quarter of a second.
            MaxFrameTimeStored = 250;
            DiscardRecordedEventTimeSpan = TimeSpan.FromMinutes(5);
            MissingCodeFlowTimeSpan = TimeSpan.FromMinutes(5);
            SendRecordedEventEveryTimeSpan = TimeSpan.FromSeconds(60);
            SentRecordedEventLimiterMultiplier = 2f;
            SendCodeFlowEveryTimeSpan = TimeSpan.FromSeconds(60);
            SentCodeFlowLimiterMultiplier = 2f;
            MaxRecordedEventTime = TimeSpan.FromMinutes(1);
            RecordedEventTimePowerBase = 1.5;
            TelemetryCodeFlowLimit = 500;
            TelemetryRecordEventLimit = 500;
            TelemetryHeartBeatPeriod = TimeSpan.FromSeconds(1);
        }
    }
}
