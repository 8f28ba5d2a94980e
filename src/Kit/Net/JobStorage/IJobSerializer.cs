namespace Quorvel.Drak.Services.Common;

/// <summary>Turns one job into one line of text and back; supplied by the owner of the job type.</summary>
public interface IJobSerializer<TJob>
{
    /// <summary>The job as one line: no line break, at least one comma, not ending with one.</summary>
    string Serialize(TJob job);

    /// <param name="data">The stored line up to its last comma.</param>
    /// <param name="additional">The text after the last comma.</param>
    TJob Deserialize(string data, string additional);
}
