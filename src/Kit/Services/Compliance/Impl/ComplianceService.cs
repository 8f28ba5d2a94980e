/*
 * Requests a PIN for one player from the compliance service and turns the reply into a typed
 * result. A call first passes through Refusal, which answers locally when the authorization checks
 * fail; otherwise the request is posted, its reply parsed by PlayerGeneratePinResponse.Parse, and
 * the parsed value checked by RequirePin. Callers therefore get a success only with a non-empty
 * PIN, and a refused call sends nothing.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Net;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Compliance.Impl;

/// <summary>The compliance client over the shared service client; it keeps no state.</summary>
public class ComplianceService : ComplianceServiceBase
{
    internal const string NoPin = "Reply data has no \"pin\".";

    private readonly ServiceClientBase? serviceClient;

    public ComplianceService(ServiceClientBase serviceClient)
    {
        // The field stays null when the check returns false, so construction alone does not prove
        // a usable client; Refusal hands the field to the checks on each call.
        if (Preconditions.NotNull(serviceClient, "serviceClient"))
        {
            this.serviceClient = serviceClient;
        }
    }

    public override Task<Result<PlayerGeneratePinResponse, ComplianceErrorData>> PlayerGeneratePin(Pid? appAuthPlayerId)
    {
        if (Refusal<PlayerGeneratePinResponse>(serviceClient, appAuthPlayerId) is { } refused)
        {
            return Task.FromResult(refused);
        }

        // Must follow Refusal, because the client and, without an explicit player, its session are
        // dereferenced here. An explicit player wins over the session's.
        var playerId = appAuthPlayerId ?? serviceClient!.Session!.PlayerId;
        var path = string.Format(
            CultureInfo.InvariantCulture, "compliance/v1/apps/{0}/players/{1}/pin", serviceClient!.Settings?.QuorvelAppId, playerId);
        var sent = ServiceUtils.CallbackDisposeRequestOnSuccess(serviceClient.RequestString(path, WebMethod.Post, "{}"));
        return ComplianceServiceUtils.ParseComplianceResponse(sent, PlayerGeneratePinResponse.Parse).CallbackOrForwardErrors(RequirePin);
    }

    /// <summary>The 4998 failure of a call the client may not make now; none when it may.</summary>
    internal static Result<T, ComplianceErrorData>? Refusal<T>(ServiceClientBase? serviceClient, Pid? appAuthPlayerId)
    {
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, appAuthPlayerId);
        if (checks.IsSuccessful)
        {
            return null;
        }

        var data = new ComplianceErrorData(
            ComplianceServiceUtils.ClientSideErrorCodePreconditions, ComplianceServiceErrorCategory.Precondition, "PreconditionFailure", checks.ErrorMessage);
        return Result<T, ComplianceErrorData>.Error(data, checks.ErrorMessage);
    }

    // A success without a PIN would be cached as one; it is a failure of the reply instead.
    private static Result<PlayerGeneratePinResponse, ComplianceErrorData> RequirePin(Task<Result<PlayerGeneratePinResponse?, ComplianceErrorData>> parsed)
    {
        var result = parsed.Result;
        if (!result.PeekSuccessful())
        {
            return Result<PlayerGeneratePinResponse, ComplianceErrorData>.Error(result.ErrorInfo!);
        }

        var response = result.SuccessValue;
        // A JSON null reply (a null response), a missing pin and an empty one all end in the same
        // NoPin failure.
        return string.IsNullOrEmpty(response?.Pin)
            ? ComplianceServiceUtils.Unknown<PlayerGeneratePinResponse>(NoPin)
            : Result<PlayerGeneratePinResponse, ComplianceErrorData>.Success(response);
    }
}
