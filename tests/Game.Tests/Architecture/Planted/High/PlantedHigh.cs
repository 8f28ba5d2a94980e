namespace Game.Tests.Architecture.Planted;

/// <summary>The upper of two planted rooms.</summary>
internal static class PlantedHigh
{
    public static int Value() => 1;
}
