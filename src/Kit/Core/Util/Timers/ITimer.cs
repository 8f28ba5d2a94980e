namespace Quorvel.Core.Util;

/// <summary>Handle of a started one-shot timer.</summary>
public interface ITimer
{
    void Cancel();

    /// <summary>Re-arms the timer for <paramref name="newTime"/> from now, also after it has fired.</summary>
    void RestartWithTime(TimeSpan newTime);
}
