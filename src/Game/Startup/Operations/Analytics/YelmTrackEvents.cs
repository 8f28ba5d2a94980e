namespace Tavrin.Operations.Analytics;

/// <summary>
/// The catalogue of the game's analytics counts. Only the operations the game core calls are here,
/// and they send nothing yet: the catalogue over the tracking service replaces this.
/// Every operation is fire-and-forget.
/// </summary>
public static class YelmTrackEvents
{
    /// <summary>"games": "first_move" / type ("move" or "empty_slot"); value the current seed.</summary>
    public static void SendFirstMove(string type)
    {
    }
}
