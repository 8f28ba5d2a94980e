/*
 * Answers PIN lookups from settable properties, with Throws taking precedence over Error and Error
 * over Pin.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Compliance;

namespace Game.Tests.Operations.Support;

/// <summary>The PIN cache as a script: a PIN, a failure, or a throw.</summary>
internal sealed class ScriptedPinCache : CompliancePinCacheBase
{
    public string? Pin { get; set; }

    public ComplianceErrorData? Error { get; set; }

    public Exception? Throws { get; set; }

    public int Calls { get; private set; }

    public static ScriptedPinCache With(string pin) => new() { Pin = pin };

    public override Task<Result<string, ComplianceErrorData>> Get(Pid? appAuthPlayerId)
    {
        // Counted before the throw, so a call that fails still shows in Calls.
        Calls++;
        if (Throws is { } e) throw e;
        // A new instance has neither PIN nor error and so gives the 500 "no pin" failure.
        return Task.FromResult(Pin is { } pin && Error is null
            ? Result<string, ComplianceErrorData>.Success(pin)
            : Result<string, ComplianceErrorData>.Error(Error ?? new ComplianceErrorData(500, ComplianceServiceErrorCategory.Unknown, "no pin", null), Error?.Message ?? "no pin"));
    }
}
