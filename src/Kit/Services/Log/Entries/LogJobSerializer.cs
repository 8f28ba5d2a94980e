using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Log;

/// <summary>Log entries as job-file lines: the entry's queue line out, the two halves of a stored line back in.</summary>
public class LogJobSerializer : IJobSerializer<LogEntry>
{
    public string Serialize(LogEntry job)
    {
        ArgumentNullException.ThrowIfNull(job);
        return job.SerializeData();
    }

    public LogEntry Deserialize(string data, string additional) => new(data, additional);
}
