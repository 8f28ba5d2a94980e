/*
 * Checks how the toggle and conversion-value adapters turn experiment answers into results, with
 * FakeEosService in place of the real client. A test sets the reply, runs one adapter call through
 * Done, and then looks at the result or at the requests kept in Asked. The cases share one rule: a
 * failed, missing or unreadable answer comes back as a result or null, not as an exception.
 */
using Kit.Tests.Metrics.UserAcquisition.Support;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.EOS;
using Quorvel.Metrics.UserAcquisition;
using Quorvel.Metrics.UserAcquisition.EOS.Engine;
using static Quorvel.Metrics.UserAcquisition.SKAdConversionValueAdapterBase;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>The provider toggle and the conversion-value adapters over the experiment client.</summary>
public sealed class ToggleAdapterTests
{
    private const string Toggle = "all_games_mmp_config";

    /// <summary>
    /// xUnit creates the class anew for each test case, so Asked starts empty and no reply carries
    /// over.
    /// </summary>
    private readonly FakeEosService eos = new();

    /// <summary>
    /// Completion is checked before Result is read, so a pending task fails the test instead of
    /// blocking it, and a faulted one gives this message instead of an AggregateException. This
    /// works because the fake's answers are complete when returned.
    /// </summary>
    private static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "the adapter should answer at once and never fault");
        return task.Result;
    }

    [Fact]
    public void The_toggle_asks_for_its_one_experiment_and_gives_its_variables_unchanged()
    {
        eos.Replies(FakeEosService.Assigned((Toggle, FakeEosService.Variables(Toggle, ("appsflyer_enabled", "False")))));

        var result = Done(new MMPToggleConfigAdapter(eos, EOSEnvironment.Staging).GetMMPToggleConfigAsync());

        Assert.True(result.IsSuccessful);
        Assert.Equal(new Dictionary<string, string?> { ["appsflyer_enabled"] = "False" }, result.Response);
        var asked = Assert.Single(eos.Asked);
        Assert.Equal(Toggle, Assert.Single(asked.Experiments));
        // The environment given to the constructor reaches the request, while attributes, user and
        // client address stay null and gamewide experiments stay off.
        Assert.Equal((null, null, EOSEnvironment.Staging, false, null), (asked.Attributes, asked.User, asked.Environment, asked.Gamewide, asked.ClientIp));
    }

    /// <summary>
    /// The rows go from the outside in: no response, a failed response, no entry for the toggle, a
    /// refused entry, an entry without variables. The last two differ in when they fail: one throws
    /// during the call, the other returns a faulted task, and both must end in the same kind of
    /// message.
    /// </summary>
    public static TheoryData<Func<Task<AssignmentsResult>>, string> ToggleFailures() => new()
    {
        { () => Task.FromResult<AssignmentsResult>(null!), "ParseMMPToggleConfigResultFromEOSResults received null response" },
        {
            () => Task.FromResult(new AssignmentsResult(new ErrorInfo<EOSServiceError>(EOSServiceError.ClientTimeout, "late"))),
            "ParseMMPToggleConfigResultFromEOSResults Error=ClientTimeout, Message=late."
        },
        { () => Task.FromResult(FakeEosService.Assigned(("other", FakeEosService.Variables("other")))), "ParseMMPToggleConfigResultFromEOSResults missing experiment" },
        {
            () => Task.FromResult(FakeEosService.Assigned((Toggle, FakeEosService.Refused()))),
            "ParseMMPToggleConfigResultFromEOSResults assignmentResult is null or assignmentResult is not successful"
        },
        {
            () => Task.FromResult(FakeEosService.Assigned((Toggle, new EOSAssignmentResult(Toggle, "v1", null, null)))),
            "ParseMMPToggleConfigResultFromEOSResults no values returned"
        },
        { () => throw new InvalidOperationException("offline"), "MMPToggleConfigAdapter GetMMPToggleConfigAsync exception offline" },
        { () => Task.FromException<AssignmentsResult>(new TimeoutException("slow")), "MMPToggleConfigAdapter GetMMPToggleConfigAsync exception slow" },
    };

    [Theory]
    [MemberData(nameof(ToggleFailures))]
    public void Every_toggle_failure_is_a_failed_result_with_its_message(Func<Task<AssignmentsResult>> answer, string message)
    {
        eos.Answer = answer;

        var result = Done(new MMPToggleConfigAdapter(eos, EOSEnvironment.Production).GetMMPToggleConfigAsync());

        Assert.False(result.IsSuccessful);
        Assert.Null(result.Response);
        Assert.Equal(message, result.ErrorInfo!.Message);
    }

    [Fact]
    public void A_toggle_adapter_made_without_the_experiment_client_fails_each_request_instead_of_throwing()
    {
        // Only the prefix is compared, since the rest is the text of the exception that the
        // missing client causes.
        var result = Done(new MMPToggleConfigAdapter(null, EOSEnvironment.Production).GetMMPToggleConfigAsync());

        Assert.StartsWith("MMPToggleConfigAdapter GetMMPToggleConfigAsync exception ", result.ErrorInfo!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_conversion_requests_send_the_major_version_with_two_decimals()
    {
        // The minor version is dropped, not rounded in: 14.2 is sent as "14.00", not "14.20".
        var adapter = new SKAdConversionValueAdapter(eos, new AttributionDevice { OsVersion = new Version(14, 2) });

        Done(adapter.GetConfigurationAsync());
        Done(adapter.GetConversionValueAsync());

        // Asked keeps the call order, so the configuration request comes first; Single also proves
        // that each request names one experiment.
        Assert.Equal(["all_games_ios_cv_initialize", "all_games_ios_cv_poll"], eos.Asked.Select(asked => asked.Experiments.Single()));
        Assert.All(eos.Asked, asked => Assert.Equal(new Dictionary<string, string> { ["request.client.os_major_version"] = "14.00" }, asked.Attributes));
        Assert.All(eos.Asked, asked => Assert.Equal(EOSEnvironment.Production, asked.Environment));
    }

    [Fact]
    public void Without_an_operating_system_version_both_requests_answer_none_without_asking()
    {
        // A null version ends both calls with null before the client is reached, which the empty
        // Asked list shows.
        var adapter = new SKAdConversionValueAdapter(eos, new AttributionDevice { OsVersion = null });

        Assert.Null(Done(adapter.GetConfigurationAsync()));
        Assert.Null(Done(adapter.GetConversionValueAsync()));
        Assert.Empty(eos.Asked);
    }

    /// <summary>
    /// Any status but Success goes with the value -1. A value that isn't a number is NotAvailable,
    /// while a reply without a known code is OtherError. Codes are matched by case:
    /// "INTERNAL_ERROR" is recognised, "internal_error" is not.
    /// </summary>
    public static TheoryData<(string Key, string Value)[], ConversionRequestResult, int> ConversionValues() => new()
    {
        { [("conversion_value", "12")], ConversionRequestResult.Success, 12 },
        { [("conversion_value", "x")], ConversionRequestResult.NotAvailable, -1 },
        { [("code", "INTERNAL_ERROR")], ConversionRequestResult.InternalError, -1 },
        { [("code", "CONDITION_EVALUATION_ERROR_FROM_SEGMENTS_SERVICE")], ConversionRequestResult.ServiceError, -1 },
        { [("code", "internal_error")], ConversionRequestResult.OtherError, -1 },
        { [], ConversionRequestResult.OtherError, -1 },
    };

    [Theory]
    [MemberData(nameof(ConversionValues))]
    public void The_conversion_value_answer_becomes_its_status_and_value((string Key, string Value)[] variables, ConversionRequestResult status, int value)
    {
        eos.Replies(FakeEosService.Assigned(("all_games_ios_cv_poll", FakeEosService.Variables("all_games_ios_cv_poll", variables))));

        var result = Done(new SKAdConversionValueAdapter(eos, new AttributionDevice()).GetConversionValueAsync())!;

        Assert.Equal((status, value), (result.Status, result.ConversionValue));
    }

    [Fact]
    public void A_conversion_value_entry_that_failed_stays_not_available_and_a_missing_one_or_an_exception_is_other_or_not_available()
    {
        // One adapter serves all three steps, and each new reply replaces the one before, so an
        // earlier answer must not linger in the adapter.
        var adapter = new SKAdConversionValueAdapter(eos, new AttributionDevice());

        eos.Replies(FakeEosService.Assigned(("all_games_ios_cv_poll", FakeEosService.Refused())));
        Assert.Equal(ConversionRequestResult.NotAvailable, Done(adapter.GetConversionValueAsync())!.Status);
        eos.Replies(FakeEosService.Assigned());
        Assert.Equal(ConversionRequestResult.OtherError, Done(adapter.GetConversionValueAsync())!.Status);
        eos.Answer = () => throw new InvalidOperationException("down");
        // The adapter is asked twice, once for the status and once for the value, and the throwing
        // answer runs for both.
        Assert.Equal((ConversionRequestResult.NotAvailable, -1), (Done(adapter.GetConversionValueAsync())!.Status, Done(adapter.GetConversionValueAsync())!.ConversionValue));
    }

    [Fact]
    public void The_configuration_answer_parses_every_variable_and_one_that_does_not_parse_spoils_it_all()
    {
        var adapter = new SKAdConversionValueAdapter(eos, new AttributionDevice());
        const string Experiment = "all_games_ios_cv_initialize";
        eos.Replies(FakeEosService.Assigned((Experiment, FakeEosService.Variables(
            Experiment, ("max_cv_update_time_sec", "86400.5"), ("use_quorvel_cv", "TRUE"), ("cv_poll_interval_sec", "60"), ("reserved_error_value", "63")))));

        var configuration = Done(adapter.GetConfigurationAsync())!;

        // Fractions of a second survive, so "86400.5" is a day and half a second, and "TRUE" is
        // read as true whatever its case.
        Assert.Equal(
            (TimeSpan.FromSeconds(86400.5), true, TimeSpan.FromSeconds(60), 63),
            (configuration.MaxCvUpdateTimeSec, configuration.UseQuorvelCv, configuration.CvPollIntervalSec, configuration.ReservedErrorValue));
        // Each bad value is sent alone, so it must be the cause of the null. "yes" is no boolean,
        // "NaN" is a double that no TimeSpan can hold, "1.5" is no whole number, and "1e300" is a
        // valid double far beyond the range of TimeSpan.
        foreach (var bad in new[] { ("use_quorvel_cv", "yes"), ("max_cv_update_time_sec", "NaN"), ("reserved_error_value", "1.5"), ("cv_poll_interval_sec", "1e300") })
        {
            eos.Replies(FakeEosService.Assigned((Experiment, FakeEosService.Variables(Experiment, bad))));
            Assert.Null(Done(adapter.GetConfigurationAsync()));
        }

        // Absent variables, unlike unreadable ones, are no failure: the configuration exists and
        // these three fields hold false, zero and 0.
        eos.Replies(FakeEosService.Assigned((Experiment, FakeEosService.Variables(Experiment))));
        var empty = Done(adapter.GetConfigurationAsync())!;
        Assert.Equal((false, TimeSpan.Zero, 0), (empty.UseQuorvelCv, empty.CvPollIntervalSec, empty.ReservedErrorValue));
    }

    /// <summary>
    /// "iOS 17" gives null because its version has a major part only, and "iOS 14.2 beta" because
    /// of the extra word. The conditional ToString lets a null version be compared with the null
    /// rows.
    /// </summary>
    [Theory]
    [InlineData("iOS 14.2", "14.2")]
    [InlineData("iOS 17", null)]
    [InlineData("iOS", null)]
    [InlineData("Android 14", null)]
    [InlineData("iOS 14.2 beta", null)]
    [InlineData(null, null)]
    public void The_version_of_an_ios_text_needs_exactly_two_parts(string? operatingSystem, string? version) =>
        Assert.Equal(version, SKAdConversionValueAdapter.GetIOSVersion(operatingSystem)?.ToString());
}
