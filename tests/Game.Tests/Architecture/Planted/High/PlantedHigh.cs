namespace Game.Tests.Architecture.Planted;

/// <summary>The upper of two planted rooms.</summary>
internal static class PlantedHigh
{
    /// <summary>Copied into its users by the compiler: no use of it is left in their code.</summary>
    public const int Limit = 7;

    public static int Value() => 1;
}
