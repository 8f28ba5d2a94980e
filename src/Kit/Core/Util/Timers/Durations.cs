namespace Quorvel.Core.Util;

internal static class Durations
{
    /// <summary>Float seconds as a duration rounded to the nearest millisecond, so 0.1f reads as 100 ms and not 100.0000015 ms.</summary>
    public static TimeSpan FromSeconds(float seconds) => TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
}
