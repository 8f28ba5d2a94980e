namespace Tavrin.Utilities;

public interface IMostrelStopwatchSubscriber
{
    /// <summary>A new whole second was reached: <paramref name="seconds"/> since the clock last started.</summary>
    void Tick(int seconds);
}
