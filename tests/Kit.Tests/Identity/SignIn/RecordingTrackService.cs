using KitFakes;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// A tracking service that keeps the count calls it is given, in order; every other call is not expected
/// of the sign-in package and throws.
/// </summary>
internal sealed class RecordingTrackService : CountOnlyTrackService
{
    public List<(string? Counter, long? Value, Taxonomy? Taxonomy)> Counts { get; } = [];

    public override Task<Result> LogCount(
        string? counter, long? value = null, Taxonomy? taxonomy = null, string? attribute = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? overrideFromTime = null, string? overrideAppId = null)
    {
        Counts.Add((counter, value, taxonomy));
        return Task.FromResult(Result.Success());
    }
}
