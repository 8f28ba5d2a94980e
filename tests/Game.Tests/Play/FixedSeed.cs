namespace Game.Tests.Play;

/// <summary>A random source whose every draw is the chosen deal seed, so the board deals that seed.</summary>
internal sealed class FixedSeed(int seed) : Random
{
    public override int Next(int minValue, int maxValue) => seed;
}
