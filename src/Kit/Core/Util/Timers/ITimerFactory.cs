namespace Quorvel.Core.Util;

public interface ITimerFactory
{
    /// <summary>A timer that is already armed and runs <paramref name="action"/> once after <paramref name="delay"/>.</summary>
    ITimer CreateTimerBase(TimeSpan delay, Action action);
}
