using Platform.Drawing;

namespace Platform.Tests.Drawing;

/// <summary>The CPU's blend, red and blue worked on together in one word, against the rasteriser's rounding written out channel by channel.</summary>
public sealed class CpuBlendTests
{
    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(128u)]
    [InlineData(254u)]
    [InlineData(255u)]
    public void Every_alpha_over_every_value_rounds_as_the_rasteriser_does(uint sourceValue)
    {
        for (uint a = 0; a < 256; a++)
        {
            for (uint d = 0; d < 256; d++)
            {
                // Each channel a different mix, so a carry between them shows.
                var source = (a << 24) | (sourceValue << 16) | ((255 - sourceValue) << 8) | ((sourceValue * 7) & 0xFF);
                var destination = 0xFF000000 | (d << 16) | ((d * 3) & 0xFF) << 8 | (255 - d);
                var expected = 0xFF000000u;
                for (var shift = 0; shift < 24; shift += 8)
                {
                    var value = a == 0 ? (destination >> shift) & 0xFF
                        : Scaled((source >> shift) & 0xFF, a) + Scaled((destination >> shift) & 0xFF, 255 - a);
                    expected |= Math.Min(value, 255u) << shift;
                }

                Assert.True((CpuCompositor.Blend(source, destination) & 0xFFFFFF) == (expected & 0xFFFFFF), $"alpha {a}, source {source:X8} over {destination:X8}");
            }
        }
    }

    [Theory]
    [InlineData(256 * 256)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    public void A_row_blended_four_at_a_time_matches_one_at_a_time(int length)
    {
        // Every alpha over every destination value in the long row; the short ones leave each tail the vectors do not take.
        var random = new Random(length);
        var source = new uint[length];
        var destination = new uint[length];
        for (var i = 0; i < length; i++)
        {
            source[i] = ((uint)(i >> 8) << 24) | ((uint)random.Next() & 0xFFFFFF);
            destination[i] = ((uint)random.Next() & 0xFF000000) | (uint)(i & 0xFF) * 0x010101 ^ ((uint)random.Next() & 0x0F0F0F);
        }

        var blended = (uint[])destination.Clone();
        CpuCompositor.BlendRow(blended, source);

        for (var i = 0; i < length; i++)
            Assert.True((blended[i] & 0xFFFFFF) == (CpuCompositor.Blend(source[i], destination[i]) & 0xFFFFFF), $"pixel {i}: {source[i]:X8} over {destination[i]:X8} gave {blended[i]:X8}");
    }

    private static uint Scaled(uint x, uint y)
    {
        var t = x * y;
        return (t + (t >> 8) + 0x80) >> 8;
    }
}
