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

    private static uint Scaled(uint x, uint y)
    {
        var t = x * y;
        return (t + (t >> 8) + 0x80) >> 8;
    }
}
