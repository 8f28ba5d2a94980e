/*
 * Makes jobs whose queue lines differ only in the index at their end, and a serializer that hands
 * the line over as it stands, so storing a job costs no JSON formatting.
 */
using System.Globalization;
using Quorvel.Drak.Services.Common;

namespace Bench.JobStorage;

/// <summary>A job about the size of a tracking event's queue line (some 250 characters).</summary>
public sealed record BenchJob(string Line)
{
    private const string Body = "{\"call\":\"count\",\"counter\":\"games\",\"kingdom\":\"game_end\",\"phylum\":\"success\",\"class\":\"312:4200:87\",\"family\":\"random\",\"value\":\"123456\",\"attribute\":\"1.4.2\",\"batch\":\"5f0c2d0e-93a4-4c1e-9e41-7d0e2b6c1a77\",\"index\":";

    public static BenchJob[] Make(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new BenchJob(Body + i.ToString(CultureInfo.InvariantCulture) + "},17"))];
}

public sealed class BenchJobSerializer : IJobSerializer<BenchJob>
{
    public string Serialize(BenchJob job) => job.Line;

    /// <summary>
    /// Puts back the comma between the two parts: data ending in "}" and additional "17" give a
    /// line ending in "},17".
    /// </summary>
    public BenchJob Deserialize(string data, string additional) => new(data + "," + additional);
}
