namespace Platform.Scenes;

/// <summary>
/// A part of the scene that runs every frame (a behaviour with <see cref="Behaviour.OnFrame"/>, a frame
/// system) and can say when it next needs a frame of its own, so a host may wait instead of stepping
/// frames nobody needs. Parts that run every frame without saying it are given every frame.
/// </summary>
public interface IFrameDemand
{
    /// <summary>
    /// Real seconds from the start of the frame just run until this part next needs a frame: 0 for the
    /// next frame, <see cref="double.PositiveInfinity"/> for none until something else brings one
    /// (input, a window event, another part's need, <see cref="FrameWake.Request"/>). Never throws.
    /// </summary>
    double SecondsUntilFrame(FrameClock clock);
}
