namespace Game.Tests.Architecture.Planted;

/// <summary>The lower of two planted rooms, using the upper one's type inside a method body, past a switch.</summary>
internal static class PlantedLow
{
    public static int Reach(int n)
    {
        switch (n)
        {
            case 0: return 10;
            case 1: return 11;
            case 2: return 12;
            case 3: return 13;
        }

        return PlantedHigh.Value();
    }
}
