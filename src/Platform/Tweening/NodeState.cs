namespace Platform.Tweening;

internal enum NodeState
{
    /// <summary>In the pool; no handle reaches it.</summary>
    Pooled,

    /// <summary>Created, its start delay not yet over.</summary>
    Waiting,

    /// <summary>Start values taken; writing its property.</summary>
    Running,

    /// <summary>Completed or killed; back to the pool at the engine's next sweep.</summary>
    Finished,
}
