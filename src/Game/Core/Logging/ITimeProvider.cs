namespace Tavrin.Utilities.Logging;

/// <summary>Source of "now" for log file names and ages.</summary>
public interface ITimeProvider
{
    DateTime GetTime();
}
