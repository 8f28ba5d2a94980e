namespace Game.Tests.Architecture.Planted;

/// <summary>Uses the upper room twice with no reference left in its code: a type argument and a constant.</summary>
[PlantedMark(typeof(PlantedHighNamed))]
internal static class PlantedLowMarks
{
    public static int Twice => 2 * PlantedHigh.Limit;
}
