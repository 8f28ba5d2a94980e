/*
 * Walks a posted body from its top object through "batches" to each batch's "records", flattening
 * them in sending order so that tests can index them.
 */
using Quorvel.Core.JsonUtil;

namespace Kit.Tests.Track.Support;

/// <summary>Reads the bodies the wire client posted: their batches and records as dictionaries.</summary>
internal static class SentBodies
{
    /// <summary>
    /// A body that parses to anything but an object throws with its text in the message, so a test
    /// fails here and not at a later cast.
    /// </summary>
    public static Dictionary<string, object?> Parse(string? body) =>
        Json.Deserialize(body) as Dictionary<string, object?> ?? throw new InvalidOperationException("Not a JSON object: " + body);

    public static List<Dictionary<string, object?>> Batches(string? body) =>
        ((IList<object?>)Parse(body)["batches"]!).Cast<Dictionary<string, object?>>().ToList();

    public static List<Dictionary<string, object?>> Records(string? body) =>
        Batches(body).SelectMany(batch => ((IList<object?>)batch["records"]!).Cast<Dictionary<string, object?>>()).ToList();

    public static List<Dictionary<string, object?>> Records(this TrackRig rig) => rig.SentBodies.SelectMany(Records).ToList();
}
