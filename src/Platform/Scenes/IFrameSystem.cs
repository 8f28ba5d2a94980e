namespace Platform.Scenes;

/// <summary>
/// Per-frame work that is not a behaviour (tweening, dispatchers). Registered on a scene with an order:
/// systems below 0 run before the behaviours' start and per-frame callbacks, the others after the routines.
/// </summary>
public interface IFrameSystem
{
    void RunFrame(FrameClock clock);
}
