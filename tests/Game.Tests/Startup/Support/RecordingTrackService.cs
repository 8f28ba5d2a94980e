using KitFakes;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;
using Tavrin.Operations;

namespace Game.Tests.Startup.Support;

/// <summary>
/// A tracking service that keeps the count calls it is given, in order, and writes each as a line of the
/// scene's <see cref="OperationsRecord"/> ("track games: game_end/success/0:300:1/random/- = 4242", "-" for
/// an absent level), beside the other stand-ins' lines; every other call is not the game's and throws.
/// </summary>
internal sealed class RecordingTrackService : CountOnlyTrackService
{
    public List<Count> Counts { get; } = [];

    public static string Line(string? counter, long? value, Taxonomy? taxonomy)
    {
        var levels = new[] { taxonomy?.Kingdom, taxonomy?.Phylum, taxonomy?.Class, taxonomy?.Family, taxonomy?.Genus };
        var valueText = value is { } v ? " = " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
        return $"track {counter}: {string.Join('/', levels.Select(level => level ?? "-"))}{valueText}";
    }

    public override Task<Result> LogCount(
        string? counter, long? value = null, Taxonomy? taxonomy = null, string? attribute = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? overrideFromTime = null, string? overrideAppId = null)
    {
        Counts.Add(new Count(counter, value, taxonomy, attribute, sampleByUser, sampleRate, overrideFromTime, overrideAppId));
        OperationsRecord.Record(Line(counter, value, taxonomy));
        return Task.FromResult(Result.Success());
    }

    /// <summary>One count call with every argument it was given.</summary>
    internal sealed record Count(
        string? Counter, long? Value, Taxonomy? Taxonomy, string? Attribute, bool? SampleByUser, double? SampleRate, DateTime? OverrideFromTime, string? OverrideAppId);
}
