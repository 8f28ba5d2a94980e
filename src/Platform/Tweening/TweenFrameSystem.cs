using Platform.Scenes;

namespace Platform.Tweening;

/// <summary>Steps a scene's tween engine once per frame with the frame's scaled and real time.</summary>
internal sealed class TweenFrameSystem(TweenEngine engine) : IFrameSystem, IFrameDemand
{
    public void RunFrame(FrameClock clock) => engine.Update(clock.DeltaTime, clock.UnscaledDeltaTime);

    public double SecondsUntilFrame(FrameClock clock) => engine.SecondsUntilNeeded(clock.TimeScale);
}
