using System.Globalization;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

/// <summary>"number:batch:payload:hash,number". Reading never checks the hash, so a damaged line that the store let through shows.</summary>
public sealed class KillJobSerializer : IJobSerializer<KillJob>
{
    public string Serialize(KillJob job) => string.Create(CultureInfo.InvariantCulture, $"{job.Number}:{job.Batch}:{job.Payload}:{job.Hash},{job.Additional}");

    public KillJob Deserialize(string data, string additional)
    {
        var parts = data.Split(':');
        return new KillJob(
            long.Parse(parts[0], CultureInfo.InvariantCulture),
            int.Parse(parts[1], CultureInfo.InvariantCulture),
            parts.Length > 2 ? parts[2] : string.Empty,
            parts.Length > 3 ? parts[3] : string.Empty,
            additional);
    }
}
