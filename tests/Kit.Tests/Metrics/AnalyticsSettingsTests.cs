/*
 * Checks what the settings builder accepts, which defaults it fills in and whether a record can be
 * copied through it. Build signals a refusal by returning null instead of throwing, so the tests
 * look for null and not for an exception. Most tests begin with a fresh builder from Defaults and
 * change one or more fields before building.
 */
using Kit.Tests.Net.Device;
using Quorvel.Core.Platform;
using Quorvel.Metrics.Analytics;

namespace Kit.Tests.Metrics;

/// <summary>The settings' defaults, their checks at build, and copies made to change a few values.</summary>
public sealed class AnalyticsSettingsTests
{
    /// <summary>
    /// Gives each caller its own builder, so a changed field cannot leak into another test. The
    /// scripted locale is what later shows up in the demographic record.
    /// </summary>
    private static AnalyticsSettings.Builder Defaults() =>
        new("app", "1.0", new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.LocaleCode), "fr-CA"));

    /// <summary>
    /// Zero is judged field by field: it is allowed for the stored frame count, where it turns
    /// frame counting off, and for the low frame rate, but refused for the frame rate multiplier.
    /// The negative values listed are all refused.
    /// </summary>
    [Theory]
    [InlineData("MaxFrameTimeStored", 0, true)]
    [InlineData("MaxFrameTimeStored", -1, false)]
    [InlineData("FrameRateLimiterMultiplier", 0f, false)]
    [InlineData("LowFrameRateInMs", 0f, true)]
    [InlineData("LowFrameRateInMs", -1f, false)]
    [InlineData("ColdStartLoadTime", -1, false)]
    [InlineData("SentRecordedEventLimiterMultiplier", 0f, true)]
    [InlineData("SentCodeFlowLimiterMultiplier", -0.5f, false)]
    [InlineData("RecordedEventTimePowerBase", -1.0, false)]
    public void Build_checks_each_value(string field, object value, bool builds)
    {
        var builder = Defaults();
        // Fields are found by their text name, so renaming one on the builder compiles but fails
        // here with a null reference.
        typeof(AnalyticsSettings.Builder).GetField(field)!.SetValue(builder, value);

        Assert.Equal(builds, builder.Build() is not null);
    }

    /// <summary>
    /// The builder's constructor accepts a null app id or device; the refusal comes only at Build,
    /// which needs the demographic record.
    /// </summary>
    [Fact]
    public void A_telemetry_heart_beat_of_nothing_and_a_missing_demographic_are_refused()
    {
        var zeroPeriod = Defaults();
        zeroPeriod.TelemetryHeartBeatPeriod = TimeSpan.Zero;
        Assert.Null(zeroPeriod.Build());

        // Without an app id the builder keeps the defaults but makes no demographic record.
        Assert.Null(new AnalyticsSettings.Builder(null, "1.0", new ScriptedDeviceInfo()).Build());
        Assert.Null(new AnalyticsSettings.Builder("app", "1.0", null).Build());
    }

    /// <summary>
    /// The expected values are written out as literals, so a change to any of these defaults has to
    /// be made here too.
    /// </summary>
    [Fact]
    public void The_defaults_are_those_of_the_shipped_game()
    {
        var settings = Defaults().Build()!;

        Assert.Equal(("app", "1.0", "fr-CA"), (settings.AppId, settings.AppVersion, settings.Demographic!.Locale));
        // The name is written in full because a bare Environment would also match
        // System.Environment.
        Assert.Equal(Quorvel.Metrics.Analytics.Environment.Production, settings.Environment);
        Assert.True(settings.TrackNonCritical && settings.LogServiceAnalyticsRequired);
        Assert.Null(settings.LogServiceFacade);
        Assert.Equal(TimeSpan.FromMinutes(15), settings.NewSessionAfterInactivityTimeSpan);
        Assert.Equal(TimeSpan.FromMinutes(1), settings.AutoSaveEndSessionAfterTimeSpan);
        Assert.Equal(TimeSpan.FromDays(7), settings.BetweenLanguageLogTimeSpan);
        Assert.Equal(TimeSpan.FromHours(12), settings.BetweenVisitLogTimeSpan);
        Assert.Equal((66.666664f, 2f, 250), (settings.LowFrameRateInMs, settings.FrameRateLimiterMultiplier, settings.MaxFrameTimeStored));
        Assert.Equal((TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(15)), (settings.SendFpsToBackendForHighFrameRatesTimeSpan, settings.SendFpsToBackendForLowFrameRatesTimeSpan));
        Assert.Equal((1.5, 500, 500, TimeSpan.FromSeconds(1)), (settings.RecordedEventTimePowerBase, settings.TelemetryCodeFlowLimit, settings.TelemetryRecordEventLimit, settings.TelemetryHeartBeatPeriod));
    }

    /// <summary>
    /// Production is the default environment, so a copy that fell back to defaults instead of
    /// reading the original would differ at Sandbox.
    /// </summary>
    [Fact]
    public void A_copy_of_a_record_builds_a_record_equal_in_every_value()
    {
        var changed = Defaults();
        changed.ColdStartLoadTime = 4;
        changed.WasAlreadyInstalled = true;
        changed.Environment = Quorvel.Metrics.Analytics.Environment.Sandbox;
        changed.MaxRecordedEventTime = TimeSpan.FromSeconds(30);
        var original = changed.Build()!;

        var copy = new AnalyticsSettings.Builder(original).Build()!;

        // Reflection takes in each public property, including later additions: one that the
        // copying constructor forgets fails here once the original holds a value other than its
        // default.
        foreach (var property in typeof(AnalyticsSettings).GetProperties())
        {
            Assert.Equal(property.GetValue(original), property.GetValue(copy));
        }
    }

    /// <summary>
    /// The defaults belong to the builder. The constructor alone leaves 0 stored frame times where
    /// the builder gives 250, and non-critical tracking off where the builder turns it on.
    /// </summary>
    [Fact]
    public void The_plain_constructor_sets_only_the_identity()
    {
        var plain = new AnalyticsSettings("app", "1.0");

        Assert.Equal((0, false, 0, (Quorvel.Metrics.Analytics.Adapters.Demographic?)null), (plain.MaxFrameTimeStored, plain.TrackNonCritical, plain.TelemetryRecordEventLimit, plain.Demographic));
    }
}
