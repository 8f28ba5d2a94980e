using Tavrin.Utilities;

namespace Tavrin.Board.Engine;

/// <summary>
/// Recycles move records: every tap and drop takes one, a tap without a target returns it at once,
/// and a new deal, a replay or a win returns every record of the old history. The lists are the
/// current scene's, so the boards of two scenes never hand each other's records back.
/// </summary>
public static class GameActionPool
{
    private static readonly PerScene<Lists> Pools = new(static () => new Lists());

    public static List<GameAction> Available => Pools.Current.Available;
    public static List<GameAction> InUse => Pools.Current.InUse;

    public static GameAction GetGameAction()
    {
        var pool = Pools.Current;
        lock (pool.Available)
        {
            GameAction action;
            if (pool.Available.Count > 0)
            {
                action = pool.Available[0];
                pool.Available.RemoveAt(0);
            }
            else
            {
                action = new GameAction();
            }

            pool.InUse.Add(action);
            return action;
        }
    }

    public static void ReleaseGameAction(GameAction gameAction) => Release(Pools.Current, gameAction);

    public static void ReleaseAllGameActions()
    {
        var pool = Pools.Current;
        List<GameAction> inUse;
        lock (pool.Available) inUse = [.. pool.InUse];
        foreach (var action in inUse) Release(pool, action);
    }

    public static void CleanUp(GameAction gameAction)
    {
        ArgumentNullException.ThrowIfNull(gameAction);
        gameAction.Reset();
    }

    private static void Release(Lists pool, GameAction gameAction)
    {
        ArgumentNullException.ThrowIfNull(gameAction);
        gameAction.Reset();
        lock (pool.Available)
        {
            pool.Available.Add(gameAction);
            pool.InUse.Remove(gameAction);
        }
    }

    private sealed class Lists
    {
        public List<GameAction> Available { get; } = [];
        public List<GameAction> InUse { get; } = [];
    }
}
