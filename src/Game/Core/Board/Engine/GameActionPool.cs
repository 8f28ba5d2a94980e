namespace Tavrin.Board.Engine;

/// <summary>
/// Recycles move records: every tap and drop takes one, a tap without a target returns it at once,
/// and a new deal, a replay or a win returns every record of the old history.
/// </summary>
public static class GameActionPool
{
    public static List<GameAction> Available { get; } = [];
    public static List<GameAction> InUse { get; } = [];

    public static GameAction GetGameAction()
    {
        lock (Available)
        {
            GameAction action;
            if (Available.Count > 0)
            {
                action = Available[0];
                Available.RemoveAt(0);
            }
            else
            {
                action = new GameAction();
            }

            InUse.Add(action);
            return action;
        }
    }

    public static void ReleaseGameAction(GameAction gameAction)
    {
        ArgumentNullException.ThrowIfNull(gameAction);
        gameAction.Reset();
        lock (Available)
        {
            Available.Add(gameAction);
            InUse.Remove(gameAction);
        }
    }

    public static void ReleaseAllGameActions()
    {
        List<GameAction> inUse;
        lock (Available) inUse = [.. InUse];
        foreach (var action in inUse) ReleaseGameAction(action);
    }

    public static void CleanUp(GameAction gameAction)
    {
        ArgumentNullException.ThrowIfNull(gameAction);
        gameAction.Reset();
    }
}
