using System.Globalization;

namespace Kit.Tests.Net.JobStorage;

/// <summary>
/// One stored job: its number, the batch it was stored in (counted, not the store's wrapping id) and a
/// payload (a 64-character block repeated to its length), with a hash over them so a line cut short can
/// be told from a whole one.
/// </summary>
public sealed record KillJob(long Number, int Batch, string Payload, string Hash, string Additional)
{
    private const int BlockLength = 64;

    public bool IsIntact =>
        Payload.Length > 0
        && Payload == Repeat(Payload[..Math.Min(BlockLength, Payload.Length)], Payload.Length)
        && Hash == HashOf(Number, Batch, Payload)
        && Additional == Number.ToString(CultureInfo.InvariantCulture);

    // Short on purpose: a failing test prints the jobs it is given, and payloads run to 300,000 characters.
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"job {Number} of batch {Batch}, {Payload.Length} characters, {(IsIntact ? "intact" : "damaged")}");

    public static KillJob Create(long number, int batch, Random random)
    {
        // Commas all through the payload: a line cut anywhere still passes the line rule, so only the
        // store's own check of the line end keeps it from being delivered. A third of the lines are far
        // longer than the writer's buffers, so they reach the file in many pieces and a kill often lands
        // inside one.
        var block = string.Create(BlockLength, random, (span, r) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = i % 7 == 6 ? ',' : (char)('a' + r.Next(26));
            }
        });
        var length = random.Next(3) == 0 ? random.Next(50_000, 300_000) : random.Next(10, 400);
        var payload = Repeat(block, length);
        return new KillJob(number, batch, payload, HashOf(number, batch, payload), number.ToString(CultureInfo.InvariantCulture));
    }

    public static string HashOf(long number, int batch, string payload)
    {
        var hash = 14695981039346656037UL;
        var block = payload[..Math.Min(BlockLength, payload.Length)];
        foreach (var c in string.Create(CultureInfo.InvariantCulture, $"{number}:{batch}:{payload.Length}:{block}"))
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static string Repeat(string block, int length) => string.Create(length, block, (span, b) =>
    {
        for (var i = 0; i < span.Length; i += b.Length)
        {
            b.AsSpan(0, Math.Min(b.Length, span.Length - i)).CopyTo(span[i..]);
        }
    });
}
