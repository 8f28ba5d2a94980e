/*
 * Asks the experiment service for one experiment and turns its variables into the provider toggle.
 * GetMMPToggleConfigAsync makes the request, and the static parser checks the answer from the
 * outside in: answer, assignment map, entry, success flag, variables. The first check that fails
 * decides the error message. UATracker repeats the request after an unsuccessful result until its
 * retry limit, then falls back to the stored or default toggle.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.EOS;

namespace Quorvel.Metrics.UserAcquisition.EOS.Engine;

/// <summary>The provider toggle read from the experiment "all_games_mmp_config"; every failure is a failed result, never a faulted task.</summary>
public class MMPToggleConfigAdapter : IMMPToggleConfigAdapterBase
{
#pragma warning disable IDE1006 // the name the callers use
    public const string requestMMPConfig = "all_games_mmp_config";
#pragma warning restore IDE1006

    private const string ParsePrefix = "ParseMMPToggleConfigResultFromEOSResults";

    private readonly EOSServiceBase? eosService;
    private readonly EOSEnvironment eosEnvironment;

    public MMPToggleConfigAdapter(EOSServiceBase? eosService, EOSEnvironment eosEnvironment)
    {
        // Without a service both fields keep their defaults and the object still exists; the
        // failure shows up at the first request.
        if (!Preconditions.NotNull(eosService, "eosService"))
        {
            return;
        }

        this.eosService = eosService;
        this.eosEnvironment = eosEnvironment;
    }

    public async Task<MMPToggleConfigResult> GetMMPToggleConfigAsync()
    {
        try
        {
            // With no service kept, the null dereference happens inside the try, so it too comes
            // back as a failed result.
            var answer = await eosService!.Assignments([requestMMPConfig], null, null, eosEnvironment, false, null);
            return ParseMMPToggleConfigResultFromEOSResults(answer);
        }
        catch (Exception e)
        {
            return new MMPToggleConfigResult(new ErrorInfo(
                null, string.Format(CultureInfo.InvariantCulture, "MMPToggleConfigAdapter GetMMPToggleConfigAsync exception {0}", e.Message), null, e));
        }
    }

    public static MMPToggleConfigResult ParseMMPToggleConfigResultFromEOSResults(AssignmentsResult? answer)
    {
        if (answer is null)
        {
            return Failure(ParsePrefix + " received null response");
        }

        if (answer.Assignments is not { } assignments)
        {
            return Failure(string.Format(CultureInfo.InvariantCulture, ParsePrefix + " {0}", answer.ErrorInfo));
        }

        if (!assignments.TryGetValue(requestMMPConfig, out var assignment))
        {
            return Failure(ParsePrefix + " missing experiment");
        }

        if (assignment is null || !assignment.IsSuccessful)
        {
            return Failure(ParsePrefix + " assignmentResult is null or assignmentResult is not successful");
        }

        if (assignment.Variables is not { } variables)
        {
            return Failure(ParsePrefix + " no values returned");
        }

        // Copies the variables into a new dictionary with ordinal keys and nullable values; an
        // empty set of variables still gives a success.
        return new MMPToggleConfigResult(variables.ToDictionary(pair => pair.Key, pair => (string?)pair.Value, StringComparer.Ordinal));
    }

    private static MMPToggleConfigResult Failure(string message) => new(new ErrorInfo(null, message));
}
