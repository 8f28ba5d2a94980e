namespace Quorvel.Core.Util;

/// <summary>
/// A heartbeat whose owner may leave out beats nobody needs (the engine's, which beats with the frames
/// a waiting host runs): each handler may say how long it can go without a beat. A handler that says
/// nothing is given every beat.
/// </summary>
public interface IHeartBeatNeeds
{
    /// <summary>
    /// How long <paramref name="handler"/> (subscribed to the heartbeat) can wait for its next beat, asked
    /// between beats: <see cref="TimeSpan.Zero"/> for the next one, <see cref="TimeSpan.MaxValue"/> until work
    /// arrives by a path that brings a beat of its own. Kept until the handler unsubscribes.
    /// </summary>
    void SetBeatNeed(Action handler, Func<TimeSpan> untilNeeded);
}
