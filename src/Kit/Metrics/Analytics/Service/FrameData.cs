namespace Quorvel.Metrics.Analytics;

/// <summary>The frame-time histogram of one key: one-millisecond buckets of 16-bit counts, and the longest frame seen.</summary>
internal sealed class FrameData(int bucketCount)
{
    public ushort[] Buckets { get; } = new ushort[bucketCount];

    public float MaxFrameTime { get; set; }
}
