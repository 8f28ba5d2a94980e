using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

/// <summary>A job that is its own line; "null" before the last comma deserializes to nothing.</summary>
public sealed record TextJob(string Text);

public sealed class TextJobSerializer : IJobSerializer<TextJob>
{
    public List<(string Data, string Additional)> Deserialized { get; } = [];

    public string Serialize(TextJob job) => job.Text;

    public TextJob Deserialize(string data, string additional)
    {
        lock (Deserialized)
        {
            Deserialized.Add((data, additional));
        }

        return data == "null" ? null! : new TextJob(data + "," + additional);
    }
}
