using Platform.Time;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The device time a typed event is stamped with when it is made: whole seconds of the platform's UTC clock.
/// It deliberately ignores the kit's clock override, which only the builder's fallback honours.
/// </summary>
internal static class SystemClockSeconds
{
    public static long Now() => WallClock.Provider.GetUtcNow().ToUnixTimeSeconds();
}
