/*
 * Builds metric records, mostly with nothing set, and compares their names and the keys of ToJson
 * with a table. The expected keys are space-separated strings put together from shared constants,
 * which the theory splits and compares in order. A separate fact checks that values land under the
 * right keys.
 */
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>The metric records' names and the keys they write, in order.</summary>
public sealed class PerformanceMetricTests
{
    /// <summary>
    /// Start of the expected keys for many rows, directly or through LoadKeys; a change here shifts
    /// the expectation of all of them.
    /// </summary>
    private const string DeviceKeys = "buildId deviceManufacturer deviceMemoryMB deviceModel deviceSKU deviceType networkCarrier errorCount warningCount sessionId";
    private const string LoadKeys = DeviceKeys + " defconId loadDataType loadTimeMS skillLevel";
    private const string FunnelKeys = "category loginType context funnelStep";

    /// <summary>
    /// An unset property normally still has its key, but confirmationMethod is left out when null
    /// or empty and comes last when set, as the paired login_funnel rows show. LevelId is set on
    /// the last_60_seconds record to prove that it is not written. Key names differ between similar
    /// records: that one has avgFrameTimeMS where between_levels has avgFrameTime.
    /// </summary>
    public static TheoryData<IPerformanceMetric, string, string> Records => new()
    {
        { new PerformanceMetricAppInfo(), "app_info", "appBuildNumber appVersion buildId gameSKU sessionId" },
        { new PerformanceMetricBetweenLevels(), "between_levels", DeviceKeys + " avgFrameTime defcon levelId maxFrameTime memUsage" },
        { new PerformanceMetricComplete(), "complete", LoadKeys },
        { new PerformanceMetricDemographic(), "demographic", "ageMax ageMin birthdate city country email emailStatus firstName gender ipCountry lastName locale phone pictureUrl state timezone userName zip" },
        { new PerformanceMetricDeviceInfo(), "device_info", DeviceKeys + " osVersion" },
        { new PerformanceMetricFirstClick(), "first_click", LoadKeys },
        { new PerformanceMetricInteractive(), "interactive", LoadKeys },
        { new PerformanceMetricLast60Seconds { LevelId = "7" }, "last_60_seconds", DeviceKeys + " avgFrameTimeMS defcon maxFrameTimeMS memUsageMB" },
        { new PerformanceMetricLevel(), "level", LoadKeys + " levelId sequence" },
        { new PerformanceMetricLevelUp(), "level_up", "levelId timestamp" },
        { new PerformanceMetricLoadToInteractive(), "load_to_interactive", LoadKeys + " avgFrameTime maxFrameTime memUsage defcon" },
        { new PerformanceMetricLobby(), "lobby", LoadKeys },
        { new PerformanceMetricLoginFunnel { ConfirmationMethod = "" }, "login_funnel", FunnelKeys },
        { new PerformanceMetricLoginFunnel { ConfirmationMethod = "sms" }, "login_funnel", FunnelKeys + " confirmationMethod" },
        { new PerformanceMetricLoginFunnelFailure(), "login_funnel_failure", FunnelKeys + " errorMessage" },
        { new PerformanceMetricLoginFunnelFailure { ConfirmationMethod = "mail" }, "login_funnel_failure", FunnelKeys + " errorMessage confirmationMethod" },
        { new PerformanceMetricLoginFunnelView(), "login_funnel_view", FunnelKeys + " viewName" },
        { new PerformanceMetricNetworkPerf(), "network_perf", "connTime connType deviceModel deviceType reqContLength reqHost reqMethod reqSendTime reqUri resCompressed resContLength resStatus" },
        { new PerformanceMetricSessionInfo(), "session_info", "networkConnection resumeType sessionId" },
        { new PerformanceMetricStutterGameAction(), "stutter_game_action", DeviceKeys + " gameActionId stutterRate" },
        { new PerformanceMetricStutterLast60Seconds(), "stutter_last_60_seconds", DeviceKeys + " stutterRate" },
        { new PerformanceMetricStutterLevel(), "stutter_level", DeviceKeys + " levelId stutterRate" },
        { new PerformanceMetricStutterLoadToInteractive(), "stutter_load_to_interactive", DeviceKeys + " stutterRate" },
        { new PerformanceMetricToActivity(), "to_activity", DeviceKeys + " avgFrameTime defcon gameActionId maxFrameTime memUsage" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_names_its_metric_and_writes_its_keys_in_order(IPerformanceMetric record, string metric, string keys)
    {
        var json = record.ToJson();

        Assert.Equal(metric, record.Metric);
        // Compares sequences, so a key that is missing, extra or out of place fails. The split is
        // on single spaces; a doubled space in the table would demand an empty key.
        Assert.Equal(keys.Split(' '), json.Keys);
        // Each call builds a new dictionary, so a key added to one result does not appear in the
        // next.
        Assert.NotSame(json, record.ToJson());
    }

    [Fact]
    public void Set_properties_are_written_under_their_keys()
    {
        // The properties come from different parts of the key list: BuildId from the device keys,
        // LoadTimeMS from the load keys, LevelId and Sequence from the record's own.
        var level = new PerformanceMetricLevel { BuildId = "b1", LoadTimeMS = "120", LevelId = "3", Sequence = "2" };
        var device = new PerformanceMetricDeviceInfo { OSVersion = "14" };

        var json = level.ToJson();

        Assert.Equal(("b1", "120", "3", "2"), (json["buildId"], json["loadTimeMS"], json["levelId"], json["sequence"]));
        // A property that was not set reads as null under its key, instead of the key being
        // absent.
        Assert.Null(json["deviceModel"]);
        Assert.Equal("14", device.ToJson()["osVersion"]);
    }
}
